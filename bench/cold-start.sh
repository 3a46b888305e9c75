#!/usr/bin/env bash
# Cold start under Xvfb: the app's host and phone against the bare Raylib window (bench/Lounge.BareWindow), RUNS
# times each, interleaved, a new data folder per run. Prints the medians of the time from launch to the first frame
# presented on a shown window (the app's is its start-up backdrop, drawn before the device starts up), to the splash
# scene loaded, to the host's room code on screen (its lobby created and its window shown, whichever comes last), to the
# phone's join screen up (its first state initialised and its window shown), and their ratios to the bare window's
# first frame.
#   bench/cold-start.sh [--runs N] [--no-build]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=5
build=1
while (($#)); do
    case $1 in
        --runs) runs=$2; shift 2 ;;
        --no-build) build=0; shift ;;
        *) echo "usage: $0 [--runs N] [--no-build]" >&2; exit 2 ;;
    esac
done
app=$root/src/Lounge.App/bin/Release/ready-to-run/Lounge.App
bare=$root/bench/Lounge.BareWindow/bin/Release/net10.0/Lounge.BareWindow
if ((build)); then
    echo "Building the app's ReadyToRun build and the bare window (Release)..."
    dotnet build "$root/src/Lounge.App/Lounge.App.csproj" -c Release "-t:Build;LoungePublishReadyToRun" -v:q -nologo >/dev/null
    dotnet build "$root/bench/Lounge.BareWindow/Lounge.BareWindow.csproj" -c Release -v:q -nologo >/dev/null
fi
[[ -x $app && -x $bare ]] || { echo "Missing $app or $bare: run without --no-build." >&2; exit 1; }

work=$(mktemp -d /tmp/lounge-cold-XXXXXX)
. "$root/bench/xvfb.sh"
start_xvfb
cleanup() { kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

shown='The first frame is presented (window shown)'
lobby='Created EOS lobby'
splash='[ZelkResourceLoader.OnSplashSceneLoaded]'
bare_marker='[BareWindow] The first frame is presented'
first_state='State "MainMenu_GS" initialized!'

# time_run NAME MARKER... -- COMMAND...: appends "NAME MARKER-INDEX SECONDS" for each marker seen, in seconds
# from launch, reading the output as it comes; stops the process once every marker was seen (or after 30 s).
time_run() {
    local name=$1; shift
    local markers=()
    while [[ $1 != -- ]]; do markers+=("$1"); shift; done
    shift
    local fifo=$work/out.$RANDOM
    mkfifo "$fifo"
    local start=$EPOCHREALTIME
    "$@" >"$fifo" 2>&1 &
    local pid=$!
    local seen=() left=${#markers[@]} line k end=$((SECONDS + 30))
    while ((left > 0 && SECONDS < end)) && IFS= read -r -t 30 line; do
        for k in "${!markers[@]}"; do
            if [[ -z ${seen[k]:-} && $line == *"${markers[k]}"* ]]; then
                seen[k]=$EPOCHREALTIME
                left=$((left - 1))
                echo "$name $k $(awk -v a="$start" -v b="${seen[k]}" 'BEGIN { printf "%.3f", b - a }')" >>"$work/times"
            fi
        done
    done <"$fifo"
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    rm -f "$fifo"
    ((left == 0)) || echo "warning: $name run missed a marker" >&2
}

# One of each first, not counted: the disk cache and the display warm up.
time_run warm "$bare_marker" -- "$bare" --seconds 0.5
time_run warm "$shown" -- "$app" --data-dir "$(mktemp -d "$work/data-XXXX")" --eos-port 0
: >"$work/times"
for ((i = 1; i <= runs; i++)); do
    time_run bare "$bare_marker" -- "$bare" --seconds 0.5
    time_run host "$shown" "$lobby" "$splash" -- "$app" --data-dir "$(mktemp -d "$work/data-XXXX")" --eos-port 0
    time_run phone "$shown" "$first_state" -- "$app" --phone --data-dir "$(mktemp -d "$work/data-XXXX")" --eos-port 9
done

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else print v[int((NR + 1) / 2)] }'; }
pick() { awk -v n="$1" -v k="$2" '$1 == n && $2 == k { print $3 }' "$work/times"; }
# later NAME: per run of NAME, the later of its markers 0 and 1.
later() {
    awk -v n="$1" '$1 == n { t[$2] = $3; if (0 in t && 1 in t) { print (t[0] > t[1] ? t[0] : t[1]); delete t } }' "$work/times"
}
bare_first=$(pick bare 0 | median)
host_first=$(pick host 0 | median)
host_splash=$(pick host 2 | median)
phone_first=$(pick phone 0 | median)
host_room=$(later host | median)
phone_join=$(later phone | median)
ratio() { awk -v a="$1" -v b="$bare_first" 'BEGIN { printf "%.1fx", a / b }'; }
printf 'bare window, first frame:         %s s\n' "$bare_first"
printf 'host, first frame on screen:      %s s  (%s the bare window)\n' "$host_first" "$(ratio "$host_first")"
printf 'host, splash scene loaded:        %s s  (%s)\n' "$host_splash" "$(ratio "$host_splash")"
printf 'host, room code on screen:        %s s  (%s)\n' "$host_room" "$(ratio "$host_room")"
printf 'phone, first frame on screen:     %s s  (%s)\n' "$phone_first" "$(ratio "$phone_first")"
printf 'phone, join screen up:            %s s  (%s)\n' "$phone_join" "$(ratio "$phone_join")"
printf '(medians of %d cold starts each, interleaved, under Xvfb :%d)\n' "$runs" "$display"
