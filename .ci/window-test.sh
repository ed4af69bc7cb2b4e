#!/usr/bin/env bash
# Window test: runs the game in a real window on a virtual display for a few seconds, saves the last frame and
# checks that it was really drawn. Installs Xvfb and Mesa's software OpenGL when they are missing (as root).
# Usage: .ci/window-test.sh [Release|Debug]   (the solution must already be built in that configuration)
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Release}"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
dpkg -s libglx-mesa0 >/dev/null 2>&1 || need+=(libglx-mesa0)
if [ "${#need[@]}" -gt 0 ]; then
  echo "installing: ${need[*]}"
  if [ "$(id -u)" -ne 0 ]; then
    echo "the window test needs ${need[*]}; run it as root or install them" >&2
    exit 1
  fi
  export DEBIAN_FRONTEND=noninteractive
  # A mirror can stumble; try a few times before giving up.
  for attempt in 1 2 3; do
    if apt-get update -qq && apt-get install -y -qq "${need[@]}" >/dev/null; then break; fi
    if [ "$attempt" -eq 3 ]; then echo "could not install ${need[*]}" >&2; exit 1; fi
    sleep 10
  done
fi

work="$(mktemp -d)"
shot="$work/window.png"

# Without a display the game must say how to run it and exit with its own code, not crash inside the window start.
set +e
env -u DISPLAY dotnet run --project src/Gravenhold -c "$config" --no-build -- --frames 5 --data-dir "$work/nodisplay" \
  >"$work/nodisplay.txt" 2>&1
code=$?
set -e
if [ "$code" -ne 3 ] || ! grep -q -- '--headless' "$work/nodisplay.txt"; then
  echo "window test: without a display the game exited with $code:" >&2
  cat "$work/nodisplay.txt" >&2
  exit 1
fi
echo "window test: without a display the game exits with 3 and says how to run headless"
# A display that is named but not there: the window system's start fails, and the game says which display, not
# brought down inside the window library.
set +e
DISPLAY=:987 dotnet run --project src/Gravenhold -c "$config" --no-build -- --frames 5 --data-dir "$work/unreachable" \
  >"$work/unreachable.txt" 2>&1
code=$?
set -e
if [ "$code" -ne 3 ] || ! grep -q -- 'the display :987 cannot be opened' "$work/unreachable.txt"; then
  echo "window test: with an unreachable display the game exited with $code:" >&2
  cat "$work/unreachable.txt" >&2
  exit 1
fi
echo "window test: with an unreachable display the game exits with 3 and names the display"
# Software rendering, no sound card: both must work. 240 frames is a few seconds; the popup is open by then.
export LIBGL_ALWAYS_SOFTWARE=1
timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project src/Gravenhold -c "$config" --no-build -- \
  --demo --frames 240 --size 1280x720 --seed 1 --screenshot "$shot" --data-dir "$work/data" >"$work/demo.txt" 2>&1 || true
cat "$work/demo.txt"
# No sound card here: the game says so in one line, without the sound library's own trail of errors.
if grep -q -e '^ALSA lib' -e 'AUDIO: Failed' "$work/demo.txt"; then
  echo "window test: the sound library's errors reached the console" >&2
  exit 1
fi
if [ ! -s "$shot" ]; then
  echo "window test: no screenshot was saved" >&2
  exit 1
fi
echo "window test: screenshot $shot ($(stat -c %s "$shot") bytes)"
GRAVENHOLD_WINDOW_SHOT="$shot" dotnet test tests/Gravenhold.Engine.Tests -c "$config" --no-build \
  --filter "FullyQualifiedName~WindowScreenshotTests"

# The game itself: the home screen as it opens, then the same start with a click on the battle button where the home
# screen draws it (the bottom centre of the 1280x720 window), a few seconds later the battle view. The click is a tool's
# quick one, press and release a few milliseconds apart, which must count as a tap like a slow press.
home="$work/home.png"
battle="$work/battle.png"
game() {
  timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$1" 2>&1 | grep -v '^ALSA lib' || true
}
run="dotnet run --project src/Gravenhold -c $config --no-build -- --size 1280x720 --seed 1"
game "$run --frames 200 --screenshot '$home' --data-dir '$work/home-data'"
# The window's start leaves the runtime's note of what it compiled in the data folder for the next start there; a
# note that is damaged is passed over, and that start still reaches the home screen and writes it anew.
profile="$work/home-data/start.jitprofile"
if [ ! -s "$profile" ]; then
  echo "window test: the window's start left no $profile" >&2
  exit 1
fi
head -c 4096 /dev/urandom >"$profile"
again="$work/home-again.png"
game "$run --frames 200 --screenshot '$again' --data-dir '$work/home-data'"
if [ ! -s "$again" ] || [ "$(stat -c %s "$profile")" -le 4096 ]; then
  echo "window test: a start with a damaged $profile did not reach its last frame or write the note anew" >&2
  exit 1
fi
# The tutorial would take the click as a page turn of its greeting: this save has it skipped first.
dotnet run --project src/Gravenhold -c "$config" --no-build -- --headless --seed 1 --data-dir "$work/battle-data" \
  --script tests/scripts/skip-tutorial.txt >"$work/skip.txt" 2>&1 || { cat "$work/skip.txt" >&2; exit 1; }
game "$run --frames 600 --screenshot '$battle' --data-dir '$work/battle-data' & pid=\$!;
  wid=\$(xdotool search --sync --onlyvisible --name Gravenhold | head -1);
  sleep 4; xdotool mousemove --window \$wid 640 644; sleep 0.2; xdotool click 1;
  wait \$pid"
for shot in "$home" "$battle"; do
  if [ ! -s "$shot" ]; then
    echo "window test: no screenshot at $shot" >&2
    exit 1
  fi
done
echo "window test: home $home, battle $battle"
GRAVENHOLD_HOME_SHOT="$home" GRAVENHOLD_BATTLE_SHOT="$battle" dotnet test tests/Gravenhold.Engine.Tests -c "$config" --no-build \
  --filter "FullyQualifiedName~GameWindowShotTests"

# A scripted run in the window: the same flow as the headless script check, its shot saved beside the script's
# working folder.
repo="$(pwd)"
( cd "$work" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run --project "$repo/src/Gravenhold" -c "$config" --no-build -- --size 1280x720 --seed 1 \
    --data-dir "$work/script-data" --script "$repo/tests/scripts/campaign-win-upgrade.txt" 2>&1 | grep -v '^ALSA lib' ) \
  || { echo "window test: the scripted run failed" >&2; exit 1; }
if [ ! -s "$work/home-after-upgrade.png" ]; then
  echo "window test: the script's shot was not saved" >&2
  exit 1
fi
echo "window test: scripted run passed, shot $work/home-after-upgrade.png"
