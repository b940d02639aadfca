#!/usr/bin/env bash
# Real-window check of short presses and of play without a mouse, run under Xvfb (1280x720):
# 1. Plain `xdotool click`s (press and release at once, shorter than any frame) on the main
#    menu's play button: each one must open the park modes (Escape goes back between them).
# 2. The keyboard alone, through real X11 key events: from the main menu through the park
#    modes, the showroom, the level grid and the intro of Cones level 1, pause and resume with P,
#    the back key and the pause dialog, driving on until the attempt ends, the result dialog's
#    menu button, and back to the main menu.
# Every step waits for the game's own log lines, with deadlines of minutes.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
game_pid=""
cleanup() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"
log="$work/game.log"
step="start"
limit=180 # seconds any one step may take on a slow, busy machine

fail() {
  echo "keyboard-and-clicks: FAILED at '$step': $*" >&2
  if [ -f "$log" ]; then
    echo "---- last lines of the game's log ----" >&2
    grep -v '^ALSA' "$log" | tail -25 >&2 || true
  fi
  exit 1
}
command -v xdotool >/dev/null 2>&1 || fail "xdotool is not installed"
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run -s '-screen 0 1280x720x24'"

echo "keyboard-and-clicks: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }
game="$artifacts/bin/App/release/kerbside"
[ -x "$game" ] || fail "no game executable at $game"

count() { grep -cF -- "$1" "$log" 2>/dev/null || true; }

# wait_for TEXT N: until the log holds TEXT at least N times, or fail after $limit seconds.
wait_for() {
  local text="$1" n="$2" start=$SECONDS
  while [ "$(count "$text")" -lt "$n" ]; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited while waiting for '$text'"
    [ $((SECONDS - start)) -lt "$limit" ] || fail "no '$text' (wanted $n) within ${limit} s"
    sleep 0.1
  done
}
declare -A seen=()
expect() { seen[$1]=$(( $(count "Scene loaded: $1") + 1 )); }
arrive() { wait_for "Scene loaded: $1" "${seen[$1]}"; echo "keyboard-and-clicks: at $1"; }

# key NAME: a real key press and release (through XTEST, to the focused window).
key() { xdotool key "$1"; sleep 0.4; }

echo "keyboard-and-clicks: starting the game"
"$game" >"$work/game.out" 2>"$log" &
game_pid=$!
wid="$(timeout 120 xdotool search --sync --name '^Kerbside$' | head -1)" || fail "the game window did not appear"
[ -n "$wid" ] || fail "the game window did not appear"
xdotool windowfocus --sync "$wid" 2>/dev/null || true
step="main menu"
wait_for "Scene loaded: MainMenu" 1
wait_for "Mouse: clicks counted from the window's button events" 1
sleep 1

step="clicks"
clicks=5
registered=0
for i in $(seq 1 "$clicks"); do
  expect ParkingModes
  xdotool mousemove --window "$wid" 160 641
  sleep 0.3
  xdotool click 1               # press and release at once: no hold
  arrive ParkingModes
  registered=$((registered + 1))
  expect MainMenu
  sleep 0.5
  key Escape
  arrive MainMenu
  sleep 0.5
done
echo "keyboard-and-clicks: $registered of $clicks plain clicks registered"

step="keyboard: main menu"
xdotool mousemove --window "$wid" 5 5   # out of the way; the keys show the focus again
sleep 0.5
expect ParkingModes
key Down                      # shows the focus on play
key Return
arrive ParkingModes
sleep 0.5

step="keyboard: park modes"
expect Car-Selection
key Down                      # shows the focus (Blocks)
key Right
key Right                     # Cones
key Return
arrive Car-Selection
wait_for "Car chosen:" 0
sleep 1

step="keyboard: showroom"
expect LevelsMenu
key Down                      # shows the focus
for _ in 1 2 3 4 5 6 7 8; do key Right; done  # the rightmost button: the next car
key Return                    # another car
key Up                        # straight above it: select
key Return
arrive LevelsMenu
sleep 1

step="keyboard: level grid"
expect Cones
key Down                      # shows the focus, which starts on level 1 (the largest button)
key Return
arrive Cones
wait_for "CarName:" 1
sleep 3

step="keyboard: intro"
key Return                    # the focus starts on the largest button: play
sleep 2

step="keyboard: pause and resume"
key p                         # pauses through the driving screen's pause button
sleep 1
key p                         # and resumes from the pause dialog
sleep 1
key Escape                    # the back key pauses
sleep 1
key Down                      # shows the focus on the dialog's main button: resume
key Return
sleep 1

# Level 1 bends left into its bay; held straight on, the car runs into the cones and the result
# dialog opens (the keyboard player who steers round it is scripted in the journey tests, which
# can see the car). An interstitial may cover the dialog a second later: the back key closes it.
step="keyboard: drive into the cones and the result dialog"
close_ads() {
  local shown closed
  shown=$(count "Interstitial shown")
  closed=$(count "Interstitial closed by")
  [ "$shown" -gt "$closed" ] || return 0
  key Escape
  wait_for "Interstitial closed by" "$shown"
}
expect LevelsMenu
xdotool keydown w
start=$SECONDS
sleep 6
while [ "$(count "Scene loaded: LevelsMenu")" -lt "${seen[LevelsMenu]}" ]; do
  kill -0 "$game_pid" 2>/dev/null || { xdotool keyup w; fail "the game exited while driving"; }
  [ $((SECONDS - start)) -lt "$limit" ] || { xdotool keyup w; fail "no result dialog whose menu button the keys could press within ${limit} s"; }
  close_ads
  key Down                    # shows the focus on the dialog
  for _ in 1 2 3 4; do key Right; done  # the rightmost button: the menu
  key Return
  sleep 1
done
xdotool keyup w
arrive LevelsMenu
sleep 0.5

step="keyboard: back out"
expect ParkingModes
key Escape
arrive ParkingModes
expect MainMenu
sleep 0.5
key Escape
arrive MainMenu
if grep -E 'Exception|exception' "$log" | grep -v '^ALSA' | head -5 | grep -q .; then
  grep -E 'Exception|exception' "$log" | head -5 >&2
  fail "the game logged exceptions on the way"
fi
echo "keyboard-and-clicks: passed"
