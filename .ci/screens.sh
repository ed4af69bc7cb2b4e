#!/usr/bin/env bash
# Screens of the home and the battle at 800x600, 1280x720 and 2560x1440 into docs/screens/, for a player some way
# in (wave 13, the tutorial over, gold for the upgrades). Needs the Release build, xvfb-run, Mesa and sqlite3.
# Usage: .ci/screens.sh [OUTDIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens}"
mkdir -p "$out"
game="src/Gravenhold/bin/Release/net10.0/Gravenhold.dll"
for size in 800x600 1280x720 2560x1440; do
  work="$(mktemp -d)"
  mkdir -p "$work/data"
  sqlite3 "$work/data/progress.db" "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;
    INSERT INTO kv VALUES ('PLAYER_CURRENT_WAVE', 1, 13), ('TUTORIAL_STATE', 4, 'EndTutorial'), ('PLAYER_GOLD', 3, 25000);"
  printf 'wait-real 1.5\nshot %s\ntap Battle\nwait-real 9\nshot %s\n' "$work/home.png" "$work/battle.png" > "$work/script.txt"
  w="${size%x*}"; h="${size#*x}"
  for attempt in 1 2 3; do
    LIBGL_ALWAYS_SOFTWARE=1 timeout 200 xvfb-run -a -s "-screen 0 ${w}x${h}x24" \
      dotnet "$game" --size "$size" --seed 1 --data-dir "$work/data" --script "$work/script.txt" > "$work/log.txt" 2>&1 || true
    [ -s "$work/battle.png" ] && break
    sleep 2
  done
  cp "$work/home.png" "$out/home-$size.png"
  cp "$work/battle.png" "$out/battle-$size.png"
  rm -rf "$work"
  echo "screens at $size: $out/home-$size.png, $out/battle-$size.png"
done
