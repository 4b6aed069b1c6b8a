# Rasterises Natural Earth land (1:50m countries) into land masks, one per row of maps.csv.
# Each pixel is sampled at its centre on a longitude/latitude grid: land is opaque, sea is fully transparent.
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

  rgba <- matrix(0L, nrow = 4, ncol = w * h)
  rgba[1:3, is_land] <- land_rgb
  rgba[4, is_land] <- 255L
  raw_file <- file.path(out_dir, paste0(m$name, ".rgba"))
  con <- file(raw_file, "wb")
  writeBin(as.raw(as.vector(rgba)), con)
  close(con)
  cat(sprintf("%s: %d x %d pixels, %.3f x %.3f degrees each, %d land\n",
              m$name, w, h, dlon, dlat, sum(is_land)))
}
