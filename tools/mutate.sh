#!/usr/bin/env bash
# Mutation run over folders of the game library, against the headless tests that exercise them.
#   tools/mutate.sh projectiles            one folder
#   tools/mutate.sh profile battle enemies several in one run, sharing those first runs
#   tools/mutate.sh battle/GameManager.cs  one file (or several), against its folder's tests
# Reports (html, json) go to StrykerOutput/<folders>/. Not part of CI. Shared settings: stryker-config.json.
set -euo pipefail
[ $# -ge 1 ] || { echo "usage: tools/mutate.sh FOLDER[/FILE.cs]..." >&2; exit 2; }
cd "$(dirname "$0")/.."
root=$PWD

# The tests written for each folder: every mutant runs only the ones that reach it, but the two first runs
# (plain, then with coverage, ten times slower) run them all. Any other folder gets every test.
areas="" mutate=()
for target in "$@"; do
  if [[ "$target" == *.cs ]]; then
    [ -f "src/MilkBrawl/$target" ] || { echo "no file src/MilkBrawl/$target" >&2; exit 2; }
    mutate+=(--mutate "**/src/MilkBrawl/$target")
    folder=${target%%/*}
  else
    [ -d "src/MilkBrawl/$target" ] || { echo "no folder src/MilkBrawl/$target" >&2; exit 2; }
    mutate+=(--mutate "**/src/MilkBrawl/$target/**/*.cs")
    folder=$target
  fi
  case "$folder" in
    profile)     areas+=" Profile Reliability.HostileSaveTests Reliability.PlantedFileTests" ;;
    battle)      areas+=" Battle Events" ;;
    enemies)     areas+=" Enemies" ;;
    projectiles) areas+=" Projectiles Enemies" ;;
    *)           areas+=" *" ;;
  esac
done
only=""
if [[ "$areas" != *"*"* ]]; then
  for a in $(tr ' ' '\n' <<<"$areas" | sort -u); do only+="${only:+|}FullyQualifiedName~MilkBrawl.Tests.$a."; done
fi
# Window and child-process tests need a display or start the executable: they add minutes, not kills.
# Whole seeded battles take minutes each once instrumented; the folder tests above cover what they reach.
skip='FullyQualifiedName!~BattleEndToEnd&FullyQualifiedName!~EnemyMovement&FullyQualifiedName!~BattleReport&FullyQualifiedName!~WindowTests&FullyQualifiedName!~Desktop&FullyQualifiedName!~CrashConsistency&FullyQualifiedName!~ProgramSave&FullyQualifiedName!~Soak&FullyQualifiedName!~InputFuzz'

# Some mutants allocate without bound: cap each test host's heap so one cannot take the machine.
export DOTNET_GCHeapHardLimit=${DOTNET_GCHeapHardLimit:-0xC0000000}   # 3 GiB
export DOTNET_gcServer=0

dotnet tool restore >/dev/null
name=$(IFS=-; echo "$*" | tr '/' '_')
# Run from the test project: at the root the solution would put Stryker in solution mode.
cd tests/MilkBrawl.Tests
exec dotnet stryker --config-file "$root/stryker-config.json" "${mutate[@]}" \
  ${MUTATE_CONCURRENCY:+--concurrency "$MUTATE_CONCURRENCY"} \
  --test-case-filter "${only:+($only)&}$skip" \
  --output "$root/StrykerOutput/$name"
