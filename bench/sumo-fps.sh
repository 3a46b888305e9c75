#!/usr/bin/env bash
# Windowed frame rate under Xvfb: the host's Sumo match with eight bots (tests/Lounge.WindowProbe --sumo-fps), its
# frames unpaced, against a bare Raylib-cs window drawing as many lit spheres and cylinders of about the same
# triangle counts with as many lights (bench/Lounge.BareWindow --draw meshes), RUNS times each, interleaved.
# Prints each run's frames a second, the medians and their ratio (host / bare).
#   bench/sumo-fps.sh [--runs N] [--seconds S] [--no-build]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=3
seconds=10
build=1
while (($#)); do
    case $1 in
        --runs) runs=$2; shift 2 ;;
        --seconds) seconds=$2; shift 2 ;;
        --no-build) build=0; shift ;;
        *) echo "usage: $0 [--runs N] [--seconds S] [--no-build]" >&2; exit 2 ;;
    esac
done
probe=$root/tests/Lounge.WindowProbe/bin/Release/net10.0/Lounge.WindowProbe.dll
bare=$root/bench/Lounge.BareWindow/bin/Release/net10.0/Lounge.BareWindow.dll
if ((build)); then
    dotnet build "$root/tests/Lounge.WindowProbe/Lounge.WindowProbe.csproj" -c Release -v:q -nologo >/dev/null
    dotnet build "$root/bench/Lounge.BareWindow/Lounge.BareWindow.csproj" -c Release -v:q -nologo >/dev/null
fi
[[ -f $probe && -f $bare ]] || { echo "Missing $probe or $bare: run without --no-build." >&2; exit 1; }

work=$(mktemp -d /tmp/lounge-sumo-fps-XXXXXX)
. "$root/bench/xvfb.sh"
start_xvfb
cleanup() { kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

# The host's first run says what it draws; the bare window draws the same from then on.
spheres=16 cylinders=12 lights=2 sphere_tris=1216 cylinder_tris=128
host_run() {
    local i=$1 port=$((40000 + RANDOM % 20000))
    dotnet "$probe" --sumo-fps "$work/host-$i" "$port" "$seconds" >"$work/host-$i.log" 2>&1 || true
    local scene; scene=$(grep -m1 '^\[SumoScene\] spheres' "$work/host-$i.log" || true)
    if [[ -n $scene ]]; then
        read -r spheres cylinders lights < <(awk '{ print $3, $5, $13 }' <<<"$scene")
        local tris; tris=$(grep '^\[SumoScene\]  ' "$work/host-$i.log" | awk '
            { n = $2; name = $4; t = substr($5, 2) + 0 }
            name ~ /Sphere|Capsule|Torus/ { sn += n; st += t }
            name ~ /Cylinder|Cone|Disc|Ring/ { cn += n; ct += t }
            END { printf "%d %d", sn ? st / sn : 1216, cn ? ct / cn : 128 }')
        read -r sphere_tris cylinder_tris <<<"$tris"
    fi
    local fps; fps=$(grep -m1 '^\[SumoFps\] balls' "$work/host-$i.log" | awk '{ print $NF }')
    [[ -n $fps ]] || { echo "host run $i failed:" >&2; tail -5 "$work/host-$i.log" >&2; fps=0; }
    echo "host $fps" | tee -a "$work/fps"
}
bare_run() {
    local i=$1
    dotnet "$bare" --seconds "$seconds" --draw meshes --spheres "$spheres" --cylinders "$cylinders" --lights "$lights" \
        --sphere-triangles "$sphere_tris" --cylinder-triangles "$cylinder_tris" >"$work/bare-$i.log" 2>&1 || true
    local ms; ms=$(grep -m1 'frames after the first' "$work/bare-$i.log" | sed -E 's/.*, ([0-9.]+) ms each.*/\1/')
    awk -v ms="${ms:-0}" 'BEGIN { printf "bare %.1f\n", (ms > 0 ? 1000 / ms : 0) }' | tee -a "$work/fps"
}

for ((i = 1; i <= runs; i++)); do
    host_run "$i"
    ((i == 1)) && grep '^\[SumoScene\]' "$work/host-1.log" || true
    bare_run "$i"
done
echo "(the bare window drew $spheres spheres of ~$sphere_tris triangles, $cylinders cylinders of ~$cylinder_tris, $lights lights)"
median() { grep "^$1 " "$work/fps" | awk '{ print $2 }' | sort -g | awk '{ a[NR] = $1 } END { print NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
h=$(median host)
b=$(median bare)
awk -v h="$h" -v b="$b" 'BEGIN { printf "median fps: host %.1f, bare %.1f, ratio %.2fx\n", h, b, (b > 0 ? h / b : 0) }'
