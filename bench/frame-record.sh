#!/usr/bin/env bash
# Frame recorder under Xvfb: the app's host and two phones (joining the host's room through an invite link), each
# with its step timer on (LOUNGE_FRAME_STEPS), from launch for SECONDS; then the slowest frames of each device
# with the step that took the most of each.
#   bench/frame-record.sh [--seconds S] [--top N] [--no-build] [--keep DIR]
# With --zariz, a whole Zariz game instead: the window test that plays it (a host and two phones join, the leader
# picks Zariz, the host starts it with a bot, the phones answer three rounds, Leave goes back to the menu) runs with
# every device's step timer on, and the same table is printed per device. It is the test's build (Release, JIT, the
# tests' stand-ins answering in the next frame), not the ReadyToRun app with the stand-ins' latency.
#   bench/frame-record.sh --zariz [--top N] [--no-build] [--keep DIR]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
seconds=25
top=10
build=1
keep=
zariz=0
while (($#)); do
    case $1 in
        --seconds) seconds=$2; shift 2 ;;
        --top) top=$2; shift 2 ;;
        --no-build) build=0; shift ;;
        --keep) keep=$2; shift 2 ;;
        --zariz) zariz=1; shift ;;
        *) echo "usage: $0 [--seconds S | --zariz] [--top N] [--no-build] [--keep DIR]" >&2; exit 2 ;;
    esac
done
# table FILE NAME: the device's frame count, the frames over 16.7 ms of work, and its slowest frames with their step.
table() {
    local file=$1 device=$2
    [[ -s $file ]] || { echo "$device: no frames recorded"; return; }
    echo "== $device: $(sed -n 's/^# //p' "$file"); $(awk -F'\t' '$1 ~ /^[0-9]+$/' "$file" | wc -l) frames, $(awk -F'\t' '$1 ~ /^[0-9]+$/ && $2 > 16.7' "$file" | wc -l) over 16.7 ms of work"
    echo "   frame   work ms   slowest step (ms)"
    awk -F'\t' '$1 ~ /^[0-9]+$/' "$file" | sort -t$'\t' -k2,2 -gr |
        awk -F'\t' -v n="$top" 'NR <= n { printf "   %5d  %8.1f   %s (%.1f)\n", $1, $2, $3, $4 }'
}

if ((zariz)); then
    work=${keep:-$(mktemp -d /tmp/lounge-frames-XXXXXX)}
    mkdir -p "$work/steps"
    [[ -n $keep ]] || trap 'rm -rf "$work"' EXIT
    if ((build)); then
        echo "Building the window tests (Release)..."
        dotnet build "$root/tests/Lounge.App.Tests/Lounge.App.Tests.csproj" -c Release -v:q -nologo >/dev/null
    fi
    echo "Playing Zariz in windows (the window test), every device's frames recorded..."
    CI=true LOUNGE_FRAME_STEPS=$work/steps dotnet test "$root/tests/Lounge.App.Tests/Lounge.App.Tests.csproj" -c Release --no-build \
        --filter "FullyQualifiedName~Two_phones_and_a_bot_play_three_rounds_of_zariz" >"$work/test.log" 2>&1 ||
        { echo "The Zariz window test failed (see $work/test.log)." >&2; exit 1; }
    # One file per process (device-PID), short runs before the game (a phone's first session) included.
    for file in "$work"/steps/*.tsv; do table "$file" "$(basename "$file" .tsv)"; done
    exit 0
fi
app=$root/src/Lounge.App/bin/Release/ready-to-run/Lounge.App
if ((build)); then
    echo "Building the app's ReadyToRun build (Release)..."
    dotnet build "$root/src/Lounge.App/Lounge.App.csproj" -c Release "-t:Build;LoungePublishReadyToRun" -v:q -nologo >/dev/null
fi
[[ -x $app ]] || { echo "Missing $app: run without --no-build." >&2; exit 1; }

work=${keep:-$(mktemp -d /tmp/lounge-frames-XXXXXX)}
mkdir -p "$work"
. "$root/bench/xvfb.sh"
start_xvfb
pids=()
cleanup() {
    for p in "${pids[@]}"; do kill -TERM "$p" 2>/dev/null || true; done
    for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
    kill "$xvfb" 2>/dev/null || true
    [[ -n $keep ]] || rm -rf "$work"
}
trap cleanup EXIT

# Each phone's data folder is past its onboarding first: one headless session (the onboarding shows on the first
# session and without a nickname) and a stored nickname, so that the join link joins the room at once.
for slot in 1 2; do
    "$app" --phone --headless --unpaced --frames 120 --data-dir "$work/phone-$slot" --eos-port 9 >/dev/null 2>&1 || true
    python3 - "$work/phone-$slot/prefs.json" "Phone$slot" <<'PY'
import json, sys
path, name = sys.argv[1], sys.argv[2]
prefs = json.load(open(path))
record = {"OwnerId": None, "StringValue": name, "LastUpdated": "2000-01-01T00:00:00Z"}
prefs["settings.nickname"] = {"s": json.dumps(record, separators=(",", ":"))}
json.dump(prefs, open(path, "w"))
PY
done

LOUNGE_FRAME_STEPS=$work/host.tsv "$app" --data-dir "$work/host" --eos-port 0 >"$work/host.log" 2>&1 &
pids+=($!)
# The phones need the host's port and its room's join link, both in its log.
port= code= link=
for _ in $(seq 300); do
    port=$(sed -n 's/.*Online services served on [0-9.]*:\([0-9]*\).*/\1/p' "$work/host.log" | head -1)
    code=$(sed -n 's/.*Created EOS lobby .*Desired Id: \([A-Za-z0-9]*\).*/\1/p' "$work/host.log" | head -1)
    link=$(sed -n 's/.*CreateDeepLink\] Deep Link: "\([^"]*\)".*/\1/p' "$work/host.log" | head -1)
    [[ -n $port && -n $code && -n $link ]] && break
    sleep 0.1
done
[[ -n $port && -n $code && -n $link ]] || { echo "The host logged no port, room code or join link (see $work/host.log)." >&2; exit 1; }
for slot in 1 2; do
    LOUNGE_FRAME_STEPS=$work/phone-$slot.tsv "$app" --phone --phone-slot "$slot" --data-dir "$work/phone-$slot" \
        --eos-port "$port" --link "$link" >"$work/phone-$slot.log" 2>&1 &
    pids+=($!)
done
echo "Recording $seconds s: host on port $port, room $code, two phones..."
sleep "$seconds"
for p in "${pids[@]}"; do kill -TERM "$p" 2>/dev/null || true; done
for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
pids=()

for device in host phone-1 phone-2; do table "$work/$device.tsv" "$device"; done
