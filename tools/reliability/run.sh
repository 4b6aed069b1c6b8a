#!/usr/bin/env bash
# The reliability suite: checks that progress survives kills, two copies, damaged files, a full disk and hours
# in the window. Not part of `dotnet test`; see README.md here.
#   tools/reliability/run.sh kills N | race N | damaged | fulldisk | soak MINUTES [SEED [--game EXECUTABLE]]
#                            | signals [N] | closes N | links | clock-forge | cli-table | fast
# "fast" is what CI runs: 300 kills, 20 race tries of each kind, the damaged-store table, the full disk when root,
# one try of each stop signal, the links table, the forged clock answers and the command-line table. Each check
# prints its figures; the exit code is 0 only when every check run passed. "soak" and "closes" need a window and
# run under a virtual display when there is none.
set -uo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$here/bin"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

mkdir -p "$out"
if ! dotnet build "$here/Velmora.Reliability/Velmora.Reliability.csproj" -v q -nologo -o "$out" >"$out/build.log" 2>&1; then
    cat "$out/build.log" >&2
    echo "reliability: the build failed" >&2
    exit 2
fi
tool=(dotnet "$out/velmora-reliability.dll")

case "${1:-}" in
    fast)
        status=0
        "${tool[@]}" kills 300 || status=1
        "${tool[@]}" race 20 || status=1
        "${tool[@]}" damaged || status=1
        "${tool[@]}" fulldisk || status=1
        "${tool[@]}" signals 1 || status=1
        "${tool[@]}" links || status=1
        "$0" clock-forge || status=1
        "${tool[@]}" cli-table || status=1
        exit $status
        ;;
    soak|closes|clock-forge)
        # The window needs a display; a virtual one of the window's own size when there is none.
        if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
            exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "${tool[@]}" "$@"
        fi
        exec "${tool[@]}" "$@"
        ;;
    *)
        exec "${tool[@]}" "$@"
        ;;
esac
