#!/usr/bin/env bash
# Faults that need a window or a display, tried on the built game as a user would:
#   broken content in a window (the error screen, CLOSE exits 1), a shader that does not compile, a screenshot that
#   cannot be written,
#   a DISPLAY with no server, a window place saved off the screen.
# usage: DISPLAY=:N tests/window-faults.sh [BUILD_DIR]   (needs xdotool; BUILD_DIR defaults to the Release build)
set -uo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
build=${1:-$here/src/Gobble.Desktop/bin/Release/net10.0}
[ -n "${DISPLAY:-}" ] || { echo "window-faults: DISPLAY is not set"; exit 2; }
command -v xdotool >/dev/null || { echo "window-faults: xdotool is needed"; exit 2; }
[ -f "$build/Gobble.Desktop.dll" ] || { echo "window-faults: no build at $build"; exit 2; }

work=$(mktemp -d /tmp/gobble-window-faults.XXXXXX)
trap 'rm -rf "$work"' EXIT
export XDG_CONFIG_HOME=$work/config XDG_STATE_HOME=$work/state
failed=0
check() { if eval "$2"; then echo "ok   $1"; else echo "FAIL $1"; failed=1; fi; }
game() { timeout 90 dotnet "$work/game/Gobble.Desktop.dll" "$@"; }

cp -r "$build" "$work/game"

# A window place saved off the bottom of the screen comes back whole.
mkdir -p "$XDG_CONFIG_HOME/gobble"
echo '{"Window_X":100,"Window_Y":5000,"Window_Width":405,"Window_Height":720}' > "$XDG_CONFIG_HOME/gobble/settings.json"
game --quit-after 6 >"$work/place.log" 2>&1 &
pid=$!
wid=""
for _ in $(seq 50); do wid=$(xdotool search --name '^Gobble$' 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.2; done
sleep 2
eval "$(xdotool getwindowgeometry --shell "$wid" 2>/dev/null)"
screen_h=$(xdotool getdisplaygeometry | cut -d' ' -f2)
wait $pid
check "saved place off the screen: window at y=${Y:-?} h=${HEIGHT:-?} fits a ${screen_h}-pixel screen" '[ -n "${Y:-}" ] && [ $((Y + HEIGHT)) -le "$screen_h" ]'

# Broken content in a window: the error screen, and its CLOSE ends the game with exit 1.
rm -f "$XDG_CONFIG_HOME/gobble/settings.json"
rm "$work/game/content/models/06_Cherry.json"
game --stage 1 >"$work/broken.log" 2>&1 &
pid=$!
sleep 6
wid=$(xdotool search --name '^Gobble$' | head -1)
eval "$(xdotool getwindowgeometry --shell "$wid")"
# The canvas fits 720 x 1280 units in the window, centred; CLOSE sits 140 units above its bottom.
read -r cx cy < <(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = w / 720; if (h / 1280 < s) s = h / 1280; printf "%d %d\n", w / 2, h / 2 + (640 - 140) * s }')
xdotool mousemove --window "$wid" "$cx" "$cy"; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
for _ in $(seq 50); do kill -0 $pid 2>/dev/null || break; sleep 0.2; done
kill $pid 2>/dev/null; wait $pid; code=$?
check "broken model in a window: CLOSE on the error screen exits 1 (got $code)" '[ "$code" = 1 ]'
check "broken model in a window: one content line naming the file" '[ "$(grep -c "^\[error\]" "$work/broken.log")" = 1 ] && grep -q "stage1.json: object 0: no model file describes the kind Cherry_6" "$work/broken.log"'
cp "$build/content/models/06_Cherry.json" "$work/game/content/models/"

# A shader that does not compile (only a window compiles them): one content line, the error screen, exit 1.
cp "$work/game/content/shaders/lit.fs" "$work/lit.fs"
echo "this is not GLSL" >> "$work/game/content/shaders/lit.fs"
game --screenshot "$work/shader.png" --after 3 >"$work/shader.log" 2>&1; code=$?
check "shader that does not compile: exit 1 (got $code) and one content line naming it" '[ "$code" = 1 ] && [ "$(grep -c "^\[error\]" "$work/shader.log")" = 1 ] && grep -q "^\[error\] content: shader .lit." "$work/shader.log"'
cp "$work/lit.fs" "$work/game/content/shaders/lit.fs"

# A screenshot that cannot be written: one error line, exit 1 (a folder nobody may write, or /proc for root).
if [ "$(id -u)" = 0 ]; then shotdir=/proc; else shotdir=$work/locked; mkdir -p "$shotdir"; chmod 555 "$shotdir"; fi
game --screenshot "$shotdir/shot.png" --after 1 >"$work/shot.log" 2>&1; code=$?
check "screenshot into $shotdir: exit 1 (got $code) with one error line" '[ "$code" = 1 ] && [ "$(grep -c "^\[error\]" "$work/shot.log")" = 1 ] && ! grep -q "   at " "$work/shot.log"'

# A DISPLAY where no X server answers: exit 2 with the message of an unset DISPLAY.
out=$(DISPLAY=:59997 game --quit-after 2 2>&1); code=$?
check "DISPLAY with no server: exit 2 (got $code): $out" '[ "$code" = 2 ] && [[ "$out" == "gobble: no display: "* ]]'

exit $failed
