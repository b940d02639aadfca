#!/usr/bin/env bash
# Real-window check, run under Xvfb: with --autopilot the game drives level 1 of "Cones" by
# itself through the on-screen controls, in real time, and completes it.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"

fail() {
  echo "autopilot: FAILED: $*" >&2
  exit 1
}
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run"

echo "autopilot: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }

echo "autopilot: watching it drive Cones level 1 in a window"
rc=0
timeout 100 dotnet run --no-build -c Release --project src/App --artifacts-path "$artifacts" -- \
  --autopilot --scene Cones --level 1 --frames 900 >"$work/run.out" 2>"$work/run.err" || rc=$?
[ "$rc" -eq 0 ] || { tail -20 "$work/run.err" >&2; fail "the game did not run with --autopilot (exit $rc)"; }
grep -q "Autopilot: Cones level 1: LevelCompleted" "$work/run.err" \
  || { grep -i "autopilot\|scene" "$work/run.err" | tail -10 >&2; fail "the autopilot did not complete Cones level 1 in the window"; }
echo "autopilot: ok"
