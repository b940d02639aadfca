#!/usr/bin/env bash
# Real-input check, run under Xvfb (1280x720, so the game's logical pixels are window pixels):
# drives the game's window with real X11 mouse moves, clicks and key presses through the whole
# road — main menu, park modes (and back), showroom (browse, repaint, select), level grid, a
# level's intro, play, pause, resume, pause by the back key, the dialog's menu button, and back
# out to the main menu, where the back key quits — and asserts each arrival by the log lines the
# game writes ("Scene loaded: NAME", the chosen car, the staged car).
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
game_pid=""
cleanup() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
# A private data, config and cache dir: CI starts with no progress and no settings of a player.
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"
log="$work/game.log"
deadline="${KERBSIDE_CHECK_DEADLINE:-300}" # seconds for each arrival awaited, however slowly the window draws
step="start"

fail() {
  echo "real-input: FAILED at '$step': $*" >&2
  if [ -f "$log" ]; then
    echo "---- last lines of the game's log ----" >&2
    grep -v '^ALSA' "$log" | tail -25 >&2 || true
  fi
  exit 1
}
command -v xdotool >/dev/null 2>&1 || fail "xdotool is not installed"
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run -s '-screen 0 1280x720x24'"

echo "real-input: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }
game="$artifacts/bin/App/release/kerbside"
[ -x "$game" ] || fail "no game executable at $game"

# count PATTERN: how many log lines hold the fixed text.
count() { grep -cF -- "$1" "$log" 2>/dev/null || true; }

# wait_for TEXT [N]: until the log holds TEXT at least N times (default 1), or fail after the deadline.
wait_for() {
  local text="$1" n="${2:-1}" start=$SECONDS
  while [ "$(count "$text")" -lt "$n" ]; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited while waiting for '$text'"
    [ $((SECONDS - start)) -lt "$deadline" ] || fail "no '$text' (wanted $n, saw $(count "$text")) within $deadline s"
    sleep 0.2
  done
}

# arrive SCENE: waits for one more "Scene loaded: SCENE" than seen before the action.
declare -A seen=()
expect() { local s="$1"; seen[$s]=$(( $(count "Scene loaded: $s") + 1 )); }
arrive() { wait_for "Scene loaded: $1" "${seen[$1]}"; echo "real-input: at $1"; }

# not_left SCENE: the game is still in SCENE (no later scene load) after the last action.
not_left() {
  local last
  last="$(grep -F 'Scene loaded: ' "$log" | tail -1)"
  [ "$last" = "Scene loaded: $1" ] || fail "expected to stay in $1, but the last load was '$last'"
}

# click X Y: a real left click at window pixel (X, Y). The game reads the mouse once a frame, and
# a software-rendered frame under Xvfb on a busy machine may take several hundred ms, so the
# button is held for a few frames.
click() {
  xdotool mousemove --window "$wid" "$1" "$2"
  sleep 0.3
  xdotool mousedown 1
  sleep 0.6
  xdotool mouseup 1
  sleep 0.3
}

# key NAME: a real key press (through XTEST, to the focused game window; events sent to a window are ignored).
key() {
  xdotool keydown "$1"
  sleep 0.4
  xdotool keyup "$1"
  sleep 0.3
}

settle() { sleep "${1:-0.5}"; }

echo "real-input: starting the game"
"$game" >"$work/game.out" 2>"$log" &
game_pid=$!
wid="$(timeout "$deadline" xdotool search --sync --name '^Kerbside$' | head -1)" || fail "the game window did not appear within $deadline s"
[ -n "$wid" ] || fail "the game window did not appear"
xdotool windowfocus --sync "$wid" 2>/dev/null || true
read -r win_w win_h < <(xdotool getwindowgeometry --shell "$wid" | awk -F= '/^WIDTH/{w=$2} /^HEIGHT/{h=$2} END{print w, h}')
[ "$win_w" = 1280 ] && [ "$win_h" = 720 ] || fail "the window is ${win_w}x${win_h}, not 1280x720: the click positions would be off"

step="main menu"
wait_for "Scene loaded: MainMenu" 1
echo "real-input: at MainMenu"
settle 1

# Positions are the centres of the screens' rectangles on a 1280x720 screen.
step="play"
expect ParkingModes
click 160 641                 # play: the bar group at 0.79 H, first quarter
arrive ParkingModes

step="back key on the park modes"
expect MainMenu
settle
key Escape
arrive MainMenu
settle

step="play again"
expect ParkingModes
click 160 641
arrive ParkingModes
settle

step="choose Cones"
expect Car-Selection
click 787 374                 # the third mode card
arrive Car-Selection
settle 1

step="browse, repaint and select"
expect LevelsMenu
click 1210 425                # next car: Lingo
settle
click 568 65                  # the second colour cell: blue
settle
click 1101 72                 # select
wait_for "Car chosen: Lingo, paint (0.07, 0.36, 0.84)" 1
arrive LevelsMenu
settle

step="open level 1"
expect Cones
click 269 194                 # the first level of the grid
arrive Cones
wait_for "CarName:Lingo" 1
settle 2

step="play from the intro"
click 1165 641                # the intro's play button
settle 2
not_left Cones

step="pause with the pause button"
click 70 55                   # the driving screen's pause button
settle 1
not_left Cones

step="resume"
click 640 521                 # the dialog's middle button: resume
settle 1
not_left Cones

step="pause with the back key"
key Escape                    # while driving the back key pauses (were the game still paused, it would resume)
settle 1
not_left Cones

step="dialog menu button"
expect LevelsMenu
click 808 526                 # the dialog's menu button
arrive LevelsMenu
settle

step="back key on the level grid"
expect ParkingModes
key Escape
arrive ParkingModes
settle

step="back button on the park modes"
expect MainMenu
click 154 659
arrive MainMenu
settle

step="back key on the main menu quits"
key Escape
rc=0
start=$SECONDS
while kill -0 "$game_pid" 2>/dev/null && [ $((SECONDS - start)) -lt "$deadline" ]; do sleep 0.2; done
if kill -0 "$game_pid" 2>/dev/null; then fail "the game did not quit on the back key within $deadline s"; fi
wait "$game_pid" || rc=$?
game_pid=""
[ "$rc" -eq 0 ] || fail "the game did not exit cleanly (exit $rc)"
grep -qF "Quit requested" "$log" || fail "the game closed without asking to quit"
if grep -E 'Exception|exception' "$log" | grep -v '^ALSA' | head -5 | grep -q .; then
  grep -E 'Exception|exception' "$log" | head -5 >&2
  fail "the game logged exceptions on the way"
fi

echo "real-input: ok"
