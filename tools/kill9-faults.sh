#!/usr/bin/env bash
# Kills a host and a phone process with SIGKILL at random moments, RUNS times (default 20), and checks that every
# file they keep still reads and that both start again. SEED repeats a series. See docs/reliability.md.
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${1:-${RUNS:-20}}"
dotnet build tests/Lounge.App.Tests -m:4 -v quiet -nologo
env LOUNGE_KILL_RUNS="$RUNS" ${SEED:+LOUNGE_KILL_SEED="$SEED"} \
  dotnet test tests/Lounge.App.Tests --no-build --logger "console;verbosity=normal" \
  --filter "FullyQualifiedName~KillFaultTests"
