#!/usr/bin/env bash
# Kills the real level flow many times over (300 unless a count is given) and prints what every next
# start found: the suite's level-flow kill test, run longer (10 to 15 minutes for 300 on a 15-core machine).
set -euo pipefail
cd "$(dirname "$0")/.."
kills="${1:-300}"
dotnet build Game.slnx -v quiet -nologo
LEVEL_FLOW_KILLS="$kills" dotnet test tests/Game.Tests --no-build \
    --filter "FullyQualifiedName~LevelFlowCrashTests" --logger "console;verbosity=detailed" \
    | grep -E "kills \(|Passed|Failed|Error Message" -A3
