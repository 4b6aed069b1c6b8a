# Rasterises Natural Earth land (1:50m countries) into land masks, one per row of maps.csv.
# Each pixel is sampled at its centre on a longitude/latitude grid: land is opaque, sea is fully transparent.
# Units cannot cross water, so every castle must be reachable by land: islands too small to play on are dropped,
# and every other piece of land is joined to the mainland by a straight causeway two cells wide.
# Usage: Rscript mask.R <maps.csv> <output folder>
suppressPackageStartupMessages({
  library(sp)
  library(rnaturalearthdata)
})

args <- commandArgs(trailingOnly = TRUE)
maps_file <- if (length(args) >= 1) args[1] else "maps.csv"
out_dir <- if (length(args) >= 2) args[2] else "."

land <- as(rnaturalearthdata::countries50, "SpatialPolygons")
land_rgb <- c(107L, 163L, 91L)  # a soft meadow green; the game reads only the alpha channel

script_dir <- dirname(normalizePath(sub("^--file=", "", grep("^--file=", commandArgs(FALSE), value = TRUE)[1])))
source(file.path(script_dir, "pieces.R"))


# Nearest cell of another piece to the mainland (8-neighbour steps over sea), as c(from, to) linear indices.
nearest_crossing <- function(lab, main) {
  w <- nrow(lab); h <- ncol(lab); n <- w * h
  lv <- as.vector(lab)
  origin <- integer(n); seen <- lv == main
  queue <- integer(n); src <- which(seen)
  queue[seq_along(src)] <- src; origin[src] <- src
  head <- 1L; tail <- length(src)
  while (head <= tail) {
    i <- queue[head]; head <- head + 1L
    x <- (i - 1L) %% w; y <- (i - 1L) %/% w
    for (dy in -1:1) for (dx in -1:1) {
      nx <- x + dx; ny <- y + dy
      if ((dx == 0L && dy == 0L) || nx < 0L || nx >= w || ny < 0L || ny >= h) next
      j <- nx + ny * w + 1L
      if (seen[j]) next
      seen[j] <- TRUE; origin[j] <- origin[i]
      if (lv[j] != 0L) return(c(origin[j], j))
      tail <- tail + 1L; queue[tail] <- j
    }
  }
  NULL
}

# Lays a straight causeway between two cells: every cell on the line and the width by width block around it.
causeway <- function(land, from, to, width) {
  w <- nrow(land); h <- ncol(land)
  x0 <- (from - 1L) %% w; y0 <- (from - 1L) %/% w
  x1 <- (to - 1L) %% w; y1 <- (to - 1L) %/% w
  steps <- max(abs(x1 - x0), abs(y1 - y0)) * 2L + 1L
  t <- seq(0, 1, length.out = steps)
  xs <- round(x0 + (x1 - x0) * t); ys <- round(y0 + (y1 - y0) * t)
  for (k in seq_along(xs)) {
    bx <- max(0L, min(xs[k] - (width - 1L) %/% 2L, w - width)); by <- max(0L, min(ys[k] - (width - 1L) %/% 2L, h - width))
    land[(bx + 1L):(bx + width), (by + 1L):(by + width)] <- TRUE
  }
  land
}

# Fills sea cells that are mostly surrounded by land (at least 5 of their 8 neighbours), `rounds` times over:
# narrow inlets and straits close, so balls are not caught in one-cell channels and pockets.
fill_inlets <- function(land, rounds) {
  w <- nrow(land); h <- ncol(land)
  for (r in seq_len(rounds)) {
    padded <- matrix(FALSE, w + 2L, h + 2L)
    padded[2:(w + 1L), 2:(h + 1L)] <- land
    around <- matrix(0L, w, h)
    for (dx in -1:1) for (dy in -1:1) if (dx != 0L || dy != 0L)
      around <- around + padded[(2L + dx):(w + 1L + dx), (2L + dy):(h + 1L + dy)]
    land <- land | around >= 5L
  }
  land
}

# Widens the land by one cell into the sea on its four sides, `rounds` times over: necks and isthmuses
# a ball could hardly find its way through become as wide as a road.
grow_land <- function(land, rounds) {
  w <- nrow(land); h <- ncol(land)
  for (r in seq_len(rounds)) {
    grown <- land
    grown[-1, ] <- grown[-1, ] | land[-w, ]
    grown[-w, ] <- grown[-w, ] | land[-1, ]
    grown[, -1] <- grown[, -1] | land[, -h]
    grown[, -h] <- grown[, -h] | land[, -1]
    land <- grown
  }
  land
}

join_land <- function(land, min_island, width) {
  lab <- label_pieces(land)
  sizes <- tabulate(lab[lab > 0L])
  land[lab > 0L & sizes[pmax(lab, 1L)] < min_island] <- FALSE
  bridges <- 0L
  repeat {
    lab <- label_pieces(land)
    sizes <- tabulate(lab[lab > 0L])
    if (length(sizes) <= 1L) break
    crossing <- nearest_crossing(lab, which.max(sizes))
    land <- causeway(land, crossing[1], crossing[2], width)
    bridges <- bridges + 1L
  }
  list(land = land, bridges = bridges)
}

maps <- read.csv(maps_file, stringsAsFactors = FALSE)
for (i in seq_len(nrow(maps))) {
  m <- maps[i, ]
  w <- m$width; h <- m$height
  dlon <- (m$lon_max - m$lon_min) / w
  dlat <- (m$lat_max - m$lat_min) / h
  # Row 1 is the picture's top row (northernmost), column 1 its left (westernmost).
  lon <- m$lon_min + (seq_len(w) - 0.5) * dlon
  lat <- m$lat_max - (seq_len(h) - 0.5) * dlat
  grid <- expand.grid(lon = lon, lat = lat)  # lon varies fastest: row-major, top row first
  pts <- SpatialPoints(grid)
  pts@proj4string <- land@proj4string
  is_land <- !is.na(over(pts, land))
  raw_land <- sum(is_land)

  # Work on [x, y] with y counted from the bottom row, then back to file order (top row first, x fastest).
  grid_land <- matrix(is_land, nrow = w, ncol = h)[, h:1]
  joined <- join_land(fill_inlets(grow_land(grid_land, m$grow), m$fill), m$min_island, m$causeway)
  is_land <- as.vector(joined$land[, h:1])

  rgba <- matrix(0L, nrow = 4, ncol = w * h)
  rgba[1:3, is_land] <- land_rgb
  rgba[4, is_land] <- 255L
  raw_file <- file.path(out_dir, paste0(m$name, ".rgba"))
  con <- file(raw_file, "wb")
  writeBin(as.raw(as.vector(rgba)), con)
  close(con)
  cat(sprintf("%s: %d x %d pixels, %.3f x %.3f degrees each, %d land sampled, %d after dropping specks and %d causeways\n",
              m$name, w, h, dlon, dlat, raw_land, sum(is_land), joined$bridges))
}
