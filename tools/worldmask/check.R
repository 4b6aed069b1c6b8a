# Reads the finished land masks back and checks that each can host ten castles.
# A castle site is the low corner of a full 2 by 2 block of land, and castles stand more than 5 cells apart,
# the game's own rule. Sites are drawn in random order, as the game does, until no site is left.
# It also checks that the land is one piece, so every castle can reach every other.
# Usage: Rscript check.R <maps.csv> <folder with the pictures>
script_dir <- dirname(normalizePath(sub("^--file=", "", grep("^--file=", commandArgs(FALSE), value = TRUE)[1])))
source(file.path(script_dir, "pieces.R"))
args <- commandArgs(trailingOnly = TRUE)
maps_file <- if (length(args) >= 1) args[1] else "maps.csv"
dir <- if (length(args) >= 2) args[2] else "."
castles_wanted <- 10
min_distance <- 5
runs <- 50

maps <- read.csv(maps_file, stringsAsFactors = FALSE)
set.seed(20261223)
failed <- FALSE
for (i in seq_len(nrow(maps))) {
  name <- maps$name[i]
  png_file <- file.path(dir, paste0(name, ".png"))
  size <- system2("identify", c("-format", "%w,%h", shQuote(png_file)), stdout = TRUE)
  wh <- as.integer(strsplit(size, ",")[[1]])
  w <- wh[1]; h <- wh[2]
  con <- pipe(sprintf("convert %s -depth 8 rgba:-", shQuote(png_file)), "rb")
  bytes <- readBin(con, "raw", n = w * h * 4)
  close(con)
  alpha <- as.integer(bytes[seq(4, length(bytes), by = 4)]) / 255
  # File rows run top to bottom; the board's y counts from the bottom row.
  land <- matrix(alpha > 0.1, nrow = w, ncol = h)[, h:1]
  n_land <- sum(land)
  pieces <- max(label_pieces(land))
  if (pieces != 1L) failed <- TRUE

  site <- land[-w, -h] & land[-1, -h] & land[-w, -1] & land[-1, -1]
  idx <- which(site, arr.ind = TRUE)
  sx <- idx[, 1] - 1; sy <- idx[, 2] - 1

  counts <- integer(runs)
  for (r in seq_len(runs)) {
    order <- sample.int(length(sx))
    px <- numeric(0); py <- numeric(0)
    for (k in order) {
      if (length(px) == 0 || min((px - sx[k])^2 + (py - sy[k])^2) > min_distance^2) {
        px <- c(px, sx[k]); py <- c(py, sy[k])
      }
    }
    counts[r] <- length(px)
  }
  ok <- min(counts) >= castles_wanted
  if (!ok) failed <- TRUE
  cat(sprintf("%s: %d x %d, %d land cells in %d piece(s), %d castle sites; ten castles fit in %d of %d random runs (fewest castles when full: %d, most: %d)\n",
              name, w, h, n_land, pieces, length(sx), sum(counts >= castles_wanted), runs, min(counts), max(counts)))
}
if (failed) {
  cat("Some picture cannot host ten castles, or its land is not one piece.\n")
  quit(status = 1)
}
