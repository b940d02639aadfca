#!/usr/bin/env bash
# Real-window check, run under Xvfb: the main menu's Settings button (a real mouse click) opens
# the settings screen; a click on the accelerator's first key and a press of I remaps it, and
# the settings file holds the new key at once; the keyboard's focus and Enter, and Escape, go back
# to the main menu. Started again,
# the game puts the remapped key in force from the file. Each step waits for the game's own log
# line or the file, with a deadline of minutes.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
game_pid=""
cleanup() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"
log="$work/game.log"
settings="$KERBSIDE_CONFIG_DIR/settings.json"
step="start"
limit=180 # seconds any one step may take on a slow, busy machine

fail() {
  echo "settings: FAILED at '$step': $*" >&2
  if [ -f "$log" ]; then
    echo "---- last lines of the game's log ----" >&2
    grep -v '^ALSA' "$log" | tail -25 >&2 || true
  fi
  exit 1
}
command -v xdotool >/dev/null 2>&1 || fail "xdotool is not installed"
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run -s '-screen 0 1280x720x24'"

echo "settings: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }
game="$artifacts/bin/App/release/kerbside"
[ -x "$game" ] || fail "no game executable at $game"

count() { grep -cF -- "$1" "$log" 2>/dev/null || true; }
wait_for() {
  local text="$1" n="$2" start=$SECONDS
  while [ "$(count "$text")" -lt "$n" ]; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited while waiting for '$text'"
    [ $((SECONDS - start)) -lt "$limit" ] || fail "no '$text' (wanted $n) within ${limit} s"
    sleep 0.1
  done
}
start_game() {
  "$game" >"$work/game.out" 2>"$log" &
  game_pid=$!
  wid="$(timeout 120 xdotool search --sync --name '^Kerbside$' | head -1)" || fail "the game window did not appear"
  [ -n "$wid" ] || fail "the game window did not appear"
  xdotool windowfocus --sync "$wid" 2>/dev/null || true
  wait_for "Scene loaded: MainMenu" 1
  wait_for "Mouse: clicks counted" 1
  sleep 1
}

echo "settings: starting the game"
start_game

step="main menu's Settings button"
xdotool mousemove --window "$wid" 1184 207
sleep 0.3
xdotool click 1
wait_for "Scene loaded: Settings" 1
sleep 1

step="remap the accelerator's W to I"
xdotool mousemove --window "$wid" 904 121   # the Controls list: Accelerate, first key
sleep 0.3
xdotool click 1
sleep 0.8
xdotool key i
start=$SECONDS
until grep -q '"accelerate.key0": "I"' "$settings" 2>/dev/null; do
  [ $((SECONDS - start)) -lt "$limit" ] || fail "the settings file never held the new key"
  sleep 0.2
done
echo "settings: the settings file holds the remapped key"

step="back to the main menu with the keyboard"
xdotool mousemove --window "$wid" 5 5
sleep 0.3
xdotool key Down              # shows the focus, on the largest button: Back
sleep 0.4
xdotool key Return
wait_for "Scene loaded: MainMenu" 2

step="Escape leaves the settings screen too"
xdotool mousemove --window "$wid" 1184 207
sleep 0.3
xdotool click 1
wait_for "Scene loaded: Settings" 2
sleep 0.8
xdotool key Escape
wait_for "Scene loaded: MainMenu" 3

step="started again"
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
start_game
wait_for "Bindings: 1 remapped control(s) in force (accelerate.key0 = I)" 1
echo "settings: the remapped key is in force after a restart"
