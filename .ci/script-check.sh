#!/usr/bin/env bash
# Scripted check of a real flow, headless: from the home screen start a battle, win it, continue, upgrade the castle;
# then start the game again on the same data folder and see the wave and the castle level kept.
# Usage: .ci/script-check.sh [Release|Debug]   (the solution must already be built in that configuration)
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Release}"
data_dir="$(mktemp -d)"
trap 'rm -rf "$data_dir"' EXIT
run() {
  timeout 300 dotnet run --project src/Gravenhold -c "$config" --no-build -- --headless --seed 1 --data-dir "$data_dir" --script "$1"
}
run tests/scripts/campaign-win-upgrade.txt
run tests/scripts/campaign-level-kept.txt
echo "script check: passed"
