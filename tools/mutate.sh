#!/usr/bin/env bash
# Mutation run over one folder of the game library, against the headless tests that exercise it.
#   tools/mutate.sh profile|battle|enemies|projectiles|<folder>   (report under StrykerOutput/)
# Not part of CI: a folder takes minutes to an hour. Settings shared by every run are in stryker-config.json.
set -euo pipefail
folder=${1:?usage: tools/mutate.sh FOLDER}
cd "$(dirname "$0")/.."
[ -d "src/MilkBrawl/$folder" ] || { echo "no folder src/MilkBrawl/$folder" >&2; exit 2; }

# Window and child-process tests need a display or start the executable: they add minutes, not kills.
skip='FullyQualifiedName!~WindowTests&FullyQualifiedName!~Desktop&FullyQualifiedName!~CrashConsistency&FullyQualifiedName!~ProgramSave&FullyQualifiedName!~Soak&FullyQualifiedName!~InputFuzz'

# Some mutants allocate without bound: cap each test host's heap so one cannot take the machine.
export DOTNET_GCHeapHardLimit=${DOTNET_GCHeapHardLimit:-0xC0000000}   # 3 GiB
export DOTNET_gcServer=0

dotnet tool restore >/dev/null
root=$PWD
# Run from the test project: at the root the solution would put Stryker in solution mode.
cd tests/MilkBrawl.Tests
exec dotnet stryker --config-file "$root/stryker-config.json" \
  --mutate "**/$folder/**/*.cs" \
  --test-case-filter "$skip" \
  --output "$root/StrykerOutput/$folder" "${@:2}"
