#!/usr/bin/env bash
# Mutation run over folders of the game library, against the headless tests that exercise them.
#   tools/mutate.sh projectiles            one folder
#   tools/mutate.sh profile battle enemies several in one run, sharing those first runs
#   tools/mutate.sh battle/GameManager.cs  one file (or several), against its folder's tests
#   tools/mutate.sh engine/physics         one engine facility (engine alone: all of them)
# Reports (html, json) go to StrykerOutput/<folders>/. Not part of CI. Shared settings: stryker-config.json.
set -euo pipefail
[ $# -ge 1 ] || { echo "usage: tools/mutate.sh FOLDER[/FILE.cs]..." >&2; exit 2; }
cd "$(dirname "$0")/.."
root=$PWD

# Each folder runs against the test classes that name it in their [Covers(...)] attribute (trait "Covers"): its own
# tests and those that use its types. Every mutant runs only the ones that reach it, but the two first runs (plain,
# then with coverage, ten times slower) run them all. An engine facility is named with its subfolder (engine/physics).
folders=() mutate=()
for target in "$@"; do
  if [[ "$target" == *.cs ]]; then
    [ -f "src/MilkBrawl/$target" ] || { echo "no file src/MilkBrawl/$target" >&2; exit 2; }
    mutate+=(--mutate "**/src/MilkBrawl/$target")
    target=${target%/*}
  else
    [ -d "src/MilkBrawl/$target" ] || { echo "no folder src/MilkBrawl/$target" >&2; exit 2; }
    mutate+=(--mutate "**/src/MilkBrawl/$target/**/*.cs")
  fi
  if [[ "$target" == engine/* ]]; then IFS=/ read -r _ facility _ <<<"$target"; folders+=("engine/$facility")
  elif [[ "$target" == engine ]]; then
    for d in src/MilkBrawl/engine/*/; do d=${d%/}; folders+=("engine/${d##*/}"); done
  else folders+=("${target%%/*}"); fi
done
only=""
for f in $(printf '%s\n' "${folders[@]}" | sort -u); do only+="${only:+|}Covers=$f"; done
# Tests that start the game as a child process (the window tests among them) run the unmutated build, and whole
# seeded battles take minutes each once instrumented: both carry the trait "Runs" and are left out.
skip='Runs!=ChildProcesses&Runs!=WholeBattles'
# MUTATE_TESTS narrows the selection further, e.g. MUTATE_TESTS='FullyQualifiedName~PlayerAttackTests'.
filter="($only)&$skip${MUTATE_TESTS:+&($MUTATE_TESTS)}"

# Some mutants allocate without bound: cap each test host's heap so one cannot take the machine.
export DOTNET_GCHeapHardLimit=${DOTNET_GCHeapHardLimit:-0xC0000000}   # 3 GiB
export DOTNET_gcServer=0

dotnet tool restore >/dev/null
name=$(IFS=-; echo "$*" | tr '/' '_')
# A long list of files would make a folder name longer than the file system allows: keep its start and a checksum.
[ ${#name} -le 120 ] || name="${name:0:100}-$(echo "$*" | cksum | cut -d' ' -f1)"
# Run from the test project: at the root the solution would put Stryker in solution mode.
cd tests/MilkBrawl.Tests
exec dotnet stryker --config-file "$root/stryker-config.json" "${mutate[@]}" \
  ${MUTATE_CONCURRENCY:+--concurrency "$MUTATE_CONCURRENCY"} \
  --test-case-filter "$filter" \
  --output "$root/StrykerOutput/$name"
