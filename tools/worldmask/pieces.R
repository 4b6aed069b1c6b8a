# Labels the 4-connected pieces of land; `land` is a logical matrix [x, y]. Returns an integer matrix, 0 for sea.
label_pieces <- function(land) {
  w <- nrow(land); h <- ncol(land); n <- w * h
  lab <- integer(n); cells <- as.vector(land)
  queue <- integer(n); next_label <- 0L
  for (start in which(cells)) {
    if (lab[start] != 0L) next
    next_label <- next_label + 1L
    lab[start] <- next_label; head <- 1L; tail <- 1L; queue[1] <- start
    while (head <= tail) {
      i <- queue[head]; head <- head + 1L
      x <- (i - 1L) %% w
      nb <- c(if (x > 0L) i - 1L, if (x < w - 1L) i + 1L, if (i > w) i - w, if (i <= n - w) i + w)
      nb <- nb[cells[nb] & lab[nb] == 0L]
      if (length(nb)) {
        lab[nb] <- next_label
        queue[(tail + 1L):(tail + length(nb))] <- nb; tail <- tail + length(nb)
      }
    }
  }
  matrix(lab, w, h)
}
