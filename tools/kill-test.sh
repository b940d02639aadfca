#!/usr/bin/env bash
# The kill test: the game headless with the autopilot completing levels on a store file, killed
# with SIGKILL at random moments again and again (200 times by default); after every kill the
# store must read and keep every completion reported before it. Prints runs, kills and losses.
#
#   tools/kill-test.sh [--artifacts DIR] [--runs N] [--lanes N] [--seed N] [--max-wait SECONDS] [--dir DIR]
#   tools/kill-test.sh --side-by-side [SECONDS [DIR]]   two copies on one data directory, nothing may be lost
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
artifacts="${KERBSIDE_KILL_ARTIFACTS:-$root/artifacts/kill-test}"
args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --artifacts) artifacts="$2"; shift 2 ;;
    --artifacts=*) artifacts="${1#--artifacts=}"; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) args+=("$1"); shift ;;
  esac
done
log="$(mktemp)"
if ! dotnet build tools/KillTest -c Release --artifacts-path "$artifacts" -v q --nologo >"$log" 2>&1; then
  tail -30 "$log" >&2
  rm -f "$log"
  echo "kill-test: FAILED: the kill test did not build" >&2
  exit 1
fi
rm -f "$log"
exec dotnet "$artifacts/bin/KillTest/release/Kerbside.KillTest.dll" "${args[@]}"
