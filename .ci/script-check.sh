#!/usr/bin/env bash
# Scripted check of a real flow, headless: from the home screen start a battle, win it, continue, upgrade the castle;
# then start the game again on the same data folder and see the wave and the castle level kept. On a save of its
# own: buy a gold pack in the shop through the local store, then start again and see the gold there once. Then the
# start-up guards of the data folder: a second game on it is refused, and a home folder that cannot be written stops
# nothing.
# Usage: .ci/script-check.sh [Release|Debug]   (the solution must already be built in that configuration)
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Release}"
data_dir="$(mktemp -d)"
shop_dir="$(mktemp -d)"
trap 'rm -rf "$data_dir" "$shop_dir"' EXIT
run() {
  timeout 300 dotnet run --project src/Gravenhold -c "$config" --no-build -- --headless --seed 1 --data-dir "${2:-$data_dir}" --script "$1"
}
run tests/scripts/campaign-win-upgrade.txt
run tests/scripts/campaign-level-kept.txt
run tests/scripts/shop-buy-gold.txt "$shop_dir"
run tests/scripts/shop-gold-kept.txt "$shop_dir"
# A new player's first click on the battle button, the guide still speaking, starts the battle.
first_dir="$(mktemp -d)"
run tests/scripts/tutorial-first-click.txt "$first_dir"
rm -rf "$first_dir"

# One game per data folder: a second start on the same folder says so and exits with 4.
game="src/Gravenhold/bin/$config/net10.0/Gravenhold.dll"
dotnet "$game" --headless --frames 100000000 --data-dir "$data_dir" >/dev/null 2>&1 &
first=$!
sleep 3
set +e
second_out="$(timeout 60 dotnet "$game" --headless --frames 10 --data-dir "$data_dir" 2>&1)"
second=$?
set -e
kill "$first" 2>/dev/null || true
wait "$first" 2>/dev/null || true
if [ "$second" -ne 4 ] || ! grep -q "already running" <<<"$second_out"; then
  echo "script check: a second game on the same data folder was not refused (exit $second)" >&2
  exit 1
fi

# A home folder whose configuration folder cannot be made stops nothing, with or without --data-dir.
HOME=/dev/null XDG_CONFIG_HOME= timeout 60 dotnet "$game" --headless --frames 30 --data-dir "$data_dir/other" >/dev/null
HOME=/dev/null XDG_CONFIG_HOME= GRAVENHOLD_DATA_DIR= timeout 60 dotnet "$game" --headless --frames 30 >/dev/null
echo "script check: passed"
