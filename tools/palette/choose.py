#!/usr/bin/env python3
"""Chooses the players' colour pairs: tile colours far apart from each other and from the board (CIEDE2000),
with real colour (no greys), for normal vision or, with --safe, for simulated deuteranopia and protanopia too.
Prints C# lines for the pairs. Uses the measure in /work/shared/tools/palette.py."""
import importlib.util, math, random, sys

spec = importlib.util.spec_from_file_location("palette", sys.argv[1] if len(sys.argv) > 1 and sys.argv[1].endswith(".py") else "/work/shared/tools/palette.py")
BOARD = [0xDB, 0xD4, 0xB8]

def load():
    src = open(spec.origin).read().split("args = sys.argv[1:]")[0]
    ns = {}
    exec(src, ns)
    return ns

P = load()

def lab_to_rgb(L, a, b):
    fy = (L + 16) / 116; fx = fy + a / 500; fz = fy - b / 200
    finv = lambda t: t ** 3 if t ** 3 > 216 / 24389 else (116 * t - 16) / (24389 / 27)
    x, y, z = finv(fx) * 0.95047, finv(fy), finv(fz) * 1.08883
    r = 3.2406 * x - 1.5372 * y - 0.4986 * z
    g = -0.9689 * x + 1.8758 * y + 0.0415 * z
    bb = 0.0557 * x - 0.2040 * y + 1.0570 * z
    out = []
    for c in (r, g, bb):
        if c < -0.002 or c > 1.002: return None
        out.append(round(P["lin_to_srgb"](c)))
    return out

def candidates(Ls, Cs):
    res = []
    for L in Ls:
        for C in Cs:
            for h in range(0, 360, 6):
                rgb = lab_to_rgb(L, C * math.cos(math.radians(h)), C * math.sin(math.radians(h)))
                if rgb: res.append(rgb)
    return res

def views(rgb, safe):
    ms = ["normal", "deutan", "protan"] if safe else ["normal"]
    return [P["lab"](P["simulate"](rgb, P["M"][m])) for m in ms]

def choose(n, safe, seed):
    rnd = random.Random(seed)
    cands = candidates([60, 66, 72, 78, 84], [38, 48, 58, 68])
    cv = [views(c, safe) for c in cands]
    board = views(BOARD, safe)
    def dist(i, j): return min(P["de2000"](a, b) for a, b in zip(cv[i], cv[j]))
    def dboard(i): return min(P["de2000"](a, b) for a, b in zip(cv[i], board))
    ok = [i for i in range(len(cands)) if dboard(i) > 18]
    # The human's default first: the candidate nearest the game's familiar sky blue.
    home = P["lab"]([0x6F, 0xA8, 0xF5])
    blue = min(ok, key=lambda i: P["de2000"](cv[i][0], home))
    best, bestset = -1, None
    for trial in range(25):
        chosen = [blue]
        pool = ok[:]
        rnd.shuffle(pool)
        while len(chosen) < n:
            i = max(pool, key=lambda k: min(dist(k, j) for j in chosen) + rnd.random() * 0.5)
            chosen.append(i)
            pool.remove(i)
        # local improvement
        for _ in range(3):
            for pos in range(1, n):
                others = chosen[:pos] + chosen[pos + 1:]
                chosen[pos] = max(ok, key=lambda k: min(dist(k, j) for j in others) if k not in others else -1)
        score = min(dist(a, b) for x, a in enumerate(chosen) for b in chosen[x + 1:])
        if score > best: best, bestset = score, chosen[:]
    return [cands[i] for i in bestset], best

def unit_of(rgb):
    # The unit colour: the same hue, darker and stronger, so balls and ranking rows read on the board and on white.
    L, a, b = P["lab"](rgb)
    for s in (1.45, 1.35, 1.25, 1.15, 1.05, 1.0):
        for dl in (22, 20, 18, 16):
            u = lab_to_rgb(max(L - dl, 28), a * s, b * s)
            if u: return u
    return [int(c * 0.6) for c in rgb]

if __name__ == "__main__":
    safe = "--safe" in sys.argv
    tiles, score = choose(11, safe, 7)
    print(f"// min dE2000 {'(normal, deutan, protan)' if safe else '(normal)'} = {score:.1f}")
    for t in tiles:
        u = unit_of(t)
        print("        Pair(0x%02X%02X%02X, 0x%02X%02X%02X)," % (*t, *u))
