#!/usr/bin/env bash
# The long fuzz campaign of the stores: CASES damaged clubs (default 50000), each played for 90 game seconds by
# the autoplay bot, judged as in CI's few thousand (tests/Brawnfield.Autoplay.Tests/GameFuzzTests.cs). About a
# case per core every second; prints the cases run by kind of damage and every failed case with its damage.
# SEED moves the whole campaign to other cases (default: the test's own).
set -euo pipefail
cd "$(dirname "$0")/.."
export BRAWNFIELD_FUZZ_CASES=${CASES:-50000}
if [[ -n "${SEED:-}" ]]; then export BRAWNFIELD_FUZZ_SEED=$SEED; fi
dotnet build tests/Brawnfield.Autoplay.Tests -v q -nologo
dotnet test tests/Brawnfield.Autoplay.Tests --no-build --filter "FullyQualifiedName~GameFuzzTests" --logger "console;verbosity=detailed" \
  | grep -E '^ *(cases:|case [0-9]+ )|(Passed|Failed)!'
