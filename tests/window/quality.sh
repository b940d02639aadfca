#!/usr/bin/env bash
# Real-window check, run under Xvfb: a level is drawn at every picture quality (multisampled
# and smaller scene targets, each shadow setting) and not blank, and a choice of quality is read
# from the user's settings file.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"

fail() {
  echo "quality: FAILED: $*" >&2
  exit 1
}
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run"

echo "quality: building the game"
dotnet build src/App -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
  || { tail -30 "$work/build.log" >&2; fail "the game did not build"; }
game=(dotnet run --no-build -c Release --project src/App --artifacts-path "$artifacts" --)

for q in low medium high auto; do
  echo "quality: the test track at $q"
  rc=0
  timeout 300 "${game[@]}" --scene TestTrack --quality "$q" --screenshots "$work/$q" >"$work/$q.out" 2>"$work/$q.err" || rc=$?
  [ "$rc" -eq 0 ] || { tail -20 "$work/$q.err" >&2; fail "the screenshot tour at $q failed (exit $rc)"; }
  shopt -s nullglob
  shots=("$work/$q"/*.png)
  [ "${#shots[@]}" -ge 1 ] || fail "no pictures at $q"
  checks=()
  for s in "${shots[@]}"; do checks+=(--check-png "$s"); done
  "${game[@]}" "${checks[@]}" || fail "a picture at $q is blank or unreadable"
done

echo "quality: a bad --quality is refused"
rc=0
timeout 60 "${game[@]}" --quality ultra --frames 1 >"$work/bad.out" 2>&1 || rc=$?
[ "$rc" -ne 0 ] || fail "--quality ultra was accepted"
grep -q "low, medium, high or auto" "$work/bad.out" || fail "--quality ultra gave no useful message: $(cat "$work/bad.out")"

echo "quality: the user's settings file is read"
mkdir -p "$work/config/kerbside"
printf '{ "graphicsQuality": "low" }\n' >"$work/config/kerbside/settings.json"
export KERBSIDE_CONFIG_DIR="$work/config/kerbside"
rc=0
timeout 120 "${game[@]}" --frames 30 >"$work/file.out" 2>"$work/file.err" || rc=$?
[ "$rc" -eq 0 ] || { tail -20 "$work/file.err" >&2; fail "the game did not run with a low quality file (exit $rc)"; }
grep -q "presented 30 frames" "$work/file.out" || fail "no frames with a low quality file: $(cat "$work/file.out")"
grep -q "Graphics: quality low" "$work/data/kerbside.log" || fail "the low quality of the settings file was not used: $(grep Graphics "$work/data/kerbside.log")"
echo "quality: ok"
