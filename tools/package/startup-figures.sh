#!/usr/bin/env bash
# Start-up and speed of several builds of the game, side by side in one run:
#   first menu frame  median over ROUNDS window starts under Xvfb (the log's "First frame of the menu")
#   headless start    median wall time of `--headless --frames 1`
#   simulate          `simulate --map adventure --level 10` on one pinned core, game seconds per wall second
# Rounds interleave the builds, so a busy machine slows them alike.
# Usage: tools/package/startup-figures.sh NAME=EXECUTABLE [NAME=EXECUTABLE ...]
#   (ROUNDS=5, MATCHES=20, CORE=2 in the environment change the defaults)
set -euo pipefail
rounds="${ROUNDS:-5}" matches="${MATCHES:-20}" core="${CORE:-2}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
names=() exes=()
for a in "$@"; do names+=("${a%%=*}"); exes+=("${a#*=}"); done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

for ((r = 1; r <= rounds; r++)); do
    for i in "${!names[@]}"; do
        n="${names[$i]}" exe="${exes[$i]}"
        p="$work/profile-$n-$r"
        xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --profile "$p" --frames 20 --audio off --verbose >"$work/log" 2>&1 || true
        grep -o 'First frame of the menu [0-9.]* s' "$work/log" | grep -o '[0-9.]*' | head -1 >>"$work/$n.menu" || true
        hp="$work/headless-$n-$r"
        s=$(date +%s.%N); "$exe" --headless --frames 1 --profile "$hp" >/dev/null 2>&1; e=$(date +%s.%N)
        echo "$e - $s" | bc -l >>"$work/$n.headless"
    done
done
for i in "${!names[@]}"; do
    n="${names[$i]}" exe="${exes[$i]}"
    taskset -c "$core" "$exe" simulate --map adventure --level 10 --matches "$matches" --seed 1 --jobs 1 2>"$work/sim" >"$work/$n.sim.out" || true
    grep -o 'speed [0-9]*' "$work/sim" | grep -o '[0-9]*' >"$work/$n.sim"
done
printf '%-28s %18s %16s %22s %s\n' build "first menu frame" "headless start" "simulate, 1 core" "same report as first"
for i in "${!names[@]}"; do
    n="${names[$i]}"
    same=$(cmp -s "$work/${names[0]}.sim.out" "$work/$n.sim.out" && echo yes || echo NO)
    printf '%-28s %16s s %14s s %20s× %s\n' "$n" "$(median <"$work/$n.menu")" "$(median <"$work/$n.headless" | xargs printf '%.3f')" "$(cat "$work/$n.sim")" "$same"
done
echo "(medians of $rounds interleaved rounds; simulate: $matches matches at level 10, pinned to core $core)"
