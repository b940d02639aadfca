#!/usr/bin/env bash
# Real-window check, run under Xvfb: the game opens a window and presents frames, the gallery's
# screenshots are not blank, and Escape reaches the game as its back key (the gallery quits on it).
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"
deadline="${KERBSIDE_CHECK_DEADLINE:-600}" # seconds for one run of the game, however slowly the window draws

fail() {
  echo "window-smoke: FAILED: $*" >&2
  exit 1
}
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run"

echo "window-smoke: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }
game=(dotnet run --no-build -c Release --project src/App --artifacts-path "$artifacts" --)

echo "window-smoke: 90 frames in a real window"
rc=0
out="$(timeout "$deadline" "${game[@]}" --frames 90 2>"$work/frames.err")" || rc=$?
[ "$rc" -eq 0 ] || { tail -20 "$work/frames.err" >&2; fail "the game did not run 90 frames in a window (exit $rc)"; }
grep -q "presented 90 frames" <<<"$out" || fail "the game did not report presenting its frames: $out"

echo "window-smoke: gallery screenshots"
rc=0
timeout "$deadline" "${game[@]}" --scene Gallery --screenshots "$work/shots" >"$work/shots.out" 2>"$work/shots.err" || rc=$?
[ "$rc" -eq 0 ] || { tail -20 "$work/shots.err" >&2; fail "the screenshot tour of the gallery failed (exit $rc)"; }
shopt -s nullglob
shots=("$work"/shots/*.png)
[ "${#shots[@]}" -ge 1 ] || fail "the screenshot tour saved no pictures"
checks=()
for s in "${shots[@]}"; do checks+=(--check-png "$s"); done
"${game[@]}" "${checks[@]}" || fail "a screenshot is blank or unreadable"

if ! command -v xdotool >/dev/null 2>&1; then
  [ "${CI:-}" != true ] || fail "xdotool is not installed, so Escape cannot be sent"
  echo "window-smoke: Escape not tried (no xdotool)"
else
  echo "window-smoke: Escape is the game's back key"
  "${game[@]}" --scene Gallery >"$work/esc.out" 2>"$work/esc.err" &
  pid=$!
  if ! timeout "$deadline" xdotool search --sync --name '^Kerbside$' >/dev/null 2>&1; then
    kill "$pid" 2>/dev/null || true
    fail "the game window did not appear within $deadline s"
  fi
  # Once the gallery is up, Escape (held a moment, like a real key) until the game goes, up to the deadline.
  start=$SECONDS
  until grep -q "Scene loaded: Gallery" "$work/esc.err" 2>/dev/null || [ $((SECONDS - start)) -ge "$deadline" ]; do
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.5
  done
  while kill -0 "$pid" 2>/dev/null && [ $((SECONDS - start)) -lt "$deadline" ]; do
    xdotool search --name '^Kerbside$' windowactivate --sync >/dev/null 2>&1 || true
    xdotool keydown Escape >/dev/null 2>&1 || true
    sleep 0.4
    xdotool keyup Escape >/dev/null 2>&1 || true
    sleep 2
  done
  if kill -0 "$pid" 2>/dev/null; then
    kill "$pid" 2>/dev/null || true
    fail "Escape did not reach the game within $deadline s (the gallery should quit on the back key); it said: $(grep -v '^ALSA lib ' "$work/esc.err" | tail -5)"
  fi
  rc=0
  wait "$pid" || rc=$?
  [ "$rc" -eq 0 ] || fail "the game did not exit cleanly after Escape (exit $rc)"
  grep -q "Quit requested" "$work/esc.err" || fail "the game closed without the back key asking it to quit"
fi

echo "window-smoke: ok (${#shots[@]} screenshots)"
