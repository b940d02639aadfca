#!/usr/bin/env bash
# Real-window check, run under Xvfb: with --autopilot the game drives level 1 of "Cones" by
# itself through the on-screen controls and completes it. The check waits for the game's own
# line saying so, however slowly the window draws (the autopilot runs the game in fixed steps,
# so a slow window changes only how long it takes, never the result), up to a deadline of minutes.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
pid=""
cleanup() {
  if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"
deadline="${KERBSIDE_CHECK_DEADLINE:-600}" # seconds

fail() {
  echo "autopilot: FAILED: $*" >&2
  if [ -f "$work/run.err" ]; then
    echo "---- what the game said (scenes, the autopilot, trouble) ----" >&2
    grep -E "Scene loaded|Autopilot|Exception|GameOver|   at " "$work/run.err" | tail -15 >&2 || true
  fi
  exit 1
}
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run"

echo "autopilot: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }

echo "autopilot: watching it drive Cones level 1 in a window"
dotnet "$artifacts/bin/App/release/kerbside.dll" --autopilot --scene Cones --level 1 >"$work/run.out" 2>"$work/run.err" &
pid=$!
start=$SECONDS
# The end of the first attempt, whichever it was: "Autopilot: Cones level 1: <state> after ..."
until grep -q "^Autopilot: Cones level 1: " "$work/run.err"; do
  kill -0 "$pid" 2>/dev/null || { pid=""; fail "the game ended before the autopilot finished the level"; }
  [ $((SECONDS - start)) -lt "$deadline" ] || fail "no end of the attempt within $deadline s"
  sleep 0.5
done
line="$(grep -m1 "^Autopilot: Cones level 1: " "$work/run.err")"
case "$line" in
  *": LevelCompleted after "*) ;;
  *) fail "the autopilot did not complete Cones level 1 in the window: $line" ;;
esac
grep -q "Unhandled exception\|   at " "$work/run.err" && fail "an exception escaped: $(grep -m1 -B2 '   at ' "$work/run.err")"
kill "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
pid=""
echo "autopilot: ok ($line, $((SECONDS - start)) s in the window)"
