#!/usr/bin/env bash
# Real-window check, run under Xvfb: a failed attempt at "Blocks" level 1 brings up the result
# dialog and, a second later, the built-in interstitial over it; a real mouse click on its close
# button takes it away, the dialog is there again, and the game has its input back (the back key
# leaves for the level selection). The car is driven as a player would: the play button of the
# intro, the mouse turning the steering wheel hard right, W holding the accelerator. With
# ImageMagick's `import` at hand, screenshots of the three moments go to $KERBSIDE_SHOTS_DIR (if set).
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
pid=""
cleanup() {
  [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"
shots="${KERBSIDE_SHOTS_DIR:-}"
deadline="${KERBSIDE_CHECK_DEADLINE:-300}" # seconds for each thing awaited, however slowly the window draws

fail() {
  echo "interstitial: FAILED: $*" >&2
  [ -f "$work/err" ] && tail -15 "$work/err" >&2
  exit 1
}
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run"
if ! command -v xdotool >/dev/null 2>&1; then
  [ "${CI:-}" != true ] || fail "xdotool is not installed, so no real click can be made"
  echo "interstitial: skipped (no xdotool)"
  exit 0
fi

shot() {
  [ -n "$shots" ] && command -v import >/dev/null 2>&1 || return 0
  mkdir -p "$shots"
  import -window root "$shots/$1.png" 2>/dev/null || true
}
# Waits up to the deadline for a line of the game's log; true when it came.
await() {
  local start=$SECONDS
  while [ $((SECONDS - start)) -lt "$deadline" ]; do
    grep -q "$1" "$work/err" && return 0
    kill -0 "$pid" 2>/dev/null || fail "the game ended early"
    sleep 0.2
  done
  return 1
}

echo "interstitial: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }

# Loads finish in half a second (the shipped setting): well before the second after the crash.
dotnet "$artifacts/bin/App/release/kerbside.dll" --scene Blocks --level 1 >"$work/out" 2>"$work/err" &
pid=$!
timeout "$deadline" xdotool search --sync --name '^Kerbside$' >/dev/null 2>&1 || fail "the game window did not appear within $deadline s"
win="$(xdotool search --name '^Kerbside$' | head -1)"
await "Scene loaded: Blocks" || fail "the level did not load"
xdotool windowactivate --sync "$win" >/dev/null 2>&1 || true
sleep 2

# Play (the intro's button at the bottom right of the 1280 x 720 screen), held long enough for
# a frame to see it: the game reads the mouse once a frame, and a busy machine draws slowly.
click() {
  xdotool mousemove --window "$win" "$1" "$2"
  sleep 0.3
  xdotool mousedown 1
  sleep 0.6
  xdotool mouseup 1
}
click 1165 641
await "Ads Requested" || fail "play did not start the attempt (no interstitial requested)"
sleep 0.5

# The wheel (centre 192, 541): grab it at the top and turn it well to the right; then accelerate.
xdotool mousemove --window "$win" 192 391
sleep 0.2
xdotool mousedown 1
for x in 200 220 240 260; do
  xdotool mousemove --window "$win" "$x" 400
  sleep 0.1
done
xdotool keydown w

# Keep the latest picture of the drive: the last one before the interstitial shows the result.
shown=""
start=$SECONDS
while [ $((SECONDS - start)) -lt "$deadline" ]; do
  if grep -q "Interstitial shown" "$work/err"; then shown=yes; break; fi
  kill -0 "$pid" 2>/dev/null || fail "the game ended during the drive"
  shot result-before
  sleep 0.1
done
xdotool keyup w
xdotool mouseup 1
[ -n "$shown" ] || fail "no interstitial was shown within $deadline s of driving off the road (last state: $(grep -o 'Autopilot.*\|GameOver.*\|Scene loaded.*\|Ads.*' "$work/err" | tail -1))"
grep -q "Ads Loading Failed\|Adds Error\|AddShow" "$work/err" && fail "the advertisement reported a failure"
sleep 0.5
shot interstitial

# A real click on the close button (top right: 1186..1258 x 22..94).
click 1222 58
await "Interstitial closed by the close button" || fail "the close button did not close the interstitial"
sleep 0.5
shot result-after
[ "$(grep -c "Interstitial shown" "$work/err")" -eq 1 ] || fail "more than one interstitial was shown in one attempt"
grep -q "Scene loaded: LevelsMenu" "$work/err" && fail "the click on the close button reached the dialog"

# The game has its input back: in an ended attempt the back key leaves for the level selection.
# Held for a moment like a real key press, so a frame sees it down.
xdotool keydown Escape
sleep 0.4
xdotool keyup Escape
await "Scene loaded: LevelsMenu" || fail "the back key did not reach the game after the interstitial closed"

kill "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
pid=""
echo "interstitial: ok (shown over the result dialog, closed by its button, input back with the game)"
