#!/usr/bin/env bash
# Idle cost under Xvfb: the CPU time (user + system, from /proc/PID/stat) the host uses over SECONDS while it shows
# its home screen untouched, against an empty Raylib-cs window at 60 frames a second (bench/Lounge.BareWindow),
# RUNS times each, interleaved. Prints each run and the medians in cores (CPU seconds per second) and their ratio.
#   bench/idle-cpu.sh [--runs N] [--seconds S] [--settle S] [--app PATH-TO-Lounge.App.dll] [--no-build]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=3
seconds=20
settle=8
build=1
app=$root/src/Lounge.App/bin/Release/net10.0/Lounge.App.dll
while (($#)); do
    case $1 in
        --runs) runs=$2; shift 2 ;;
        --seconds) seconds=$2; shift 2 ;;
        --settle) settle=$2; shift 2 ;;
        --app) app=$2; build=0; shift 2 ;;
        --no-build) build=0; shift ;;
        *) echo "usage: $0 [--runs N] [--seconds S] [--settle S] [--app DLL] [--no-build]" >&2; exit 2 ;;
    esac
done
bare=$root/bench/Lounge.BareWindow/bin/Release/net10.0/Lounge.BareWindow.dll
if ((build)); then
    dotnet build "$root/src/Lounge.App/Lounge.App.csproj" -c Release -v:q -nologo >/dev/null
fi
dotnet build "$root/bench/Lounge.BareWindow/Lounge.BareWindow.csproj" -c Release -v:q -nologo >/dev/null
[[ -f $app && -f $bare ]] || { echo "Missing $app or $bare." >&2; exit 1; }

work=$(mktemp -d /tmp/lounge-idle-XXXXXX)
. "$root/bench/xvfb.sh"
start_xvfb
cleanup() { kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
ticks=$(getconf CLK_TCK)

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

# measure NAME COMMAND...: starts the command, waits SETTLE seconds, prints NAME and the cores used over SECONDS.
measure() {
    local name=$1; shift
    "$@" >"$work/$name.log" 2>&1 &
    local pid=$!
    sleep "$settle"
    local a; a=$(cpu_ticks "$pid")
    sleep "$seconds"
    local b; b=$(cpu_ticks "$pid")
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    awk -v n="$name" -v a="$a" -v b="$b" -v t="$ticks" -v s="$seconds" 'BEGIN { printf "%s %.3f\n", n, (b - a) / t / s }' | tee -a "$work/cores"
}

for ((i = 1; i <= runs; i++)); do
    measure bare dotnet "$bare" --seconds $((settle + seconds + 5)) --fps 60 --draw empty
    measure host dotnet "$app" --data-dir "$(mktemp -d "$work/data-XXXX")" --eos-port 0
done

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
b=$(awk '$1 == "bare" { print $2 }' "$work/cores" | median)
h=$(awk '$1 == "host" { print $2 }' "$work/cores" | median)
printf 'median cores: empty window %s, idle host %s, ratio %s (%d runs of %d s, under Xvfb :%d)\n' "$b" "$h" \
    "$(awk -v b="$b" -v h="$h" 'BEGIN { printf "%.2f", h / b }')" "$runs" "$seconds" "$display"
