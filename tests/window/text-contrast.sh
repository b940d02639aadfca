#!/usr/bin/env bash
# Real-window check, run under Xvfb: every text of the levels' screens (intro, driving, each
# dialog) and of the showroom reads at 4.5:1 or better against what is drawn round it, on the
# lightest grounds the modes have (Blocks' grey, Cones' grass) and in the showroom.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
artifacts="${KERBSIDE_WINDOW_ARTIFACTS:-$work/artifacts}"

fail() {
  echo "text-contrast: FAILED: $*" >&2
  exit 1
}
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run"

echo "text-contrast: building the game and the measuring tool"
for p in src/App tools/TextContrast; do
  dotnet build "$p" -c Release --artifacts-path "$artifacts" -v q --nologo >"$work/build.log" 2>&1 \
    || { tail -30 "$work/build.log" >&2; fail "$p did not build"; }
done
game=(dotnet run --no-build -c Release --project src/App --artifacts-path "$artifacts" --)
measure=(dotnet run --no-build -c Release --project tools/TextContrast --artifacts-path "$artifacts" --)

for scene in Blocks Cones Car-Selection; do
  echo "text-contrast: screenshots of $scene"
  rc=0
  timeout 600 "${game[@]}" --scene "$scene" --screenshots "$work/shots" >"$work/shots.out" 2>"$work/shots.err" || rc=$?
  [ "$rc" -eq 0 ] || { tail -20 "$work/shots.err" >&2; fail "the screenshot tour of $scene failed (exit $rc)"; }
done
shopt -s nullglob
sides=("$work"/shots/*.texts.tsv)
[ "${#sides[@]}" -ge 3 ] || fail "the screenshots came without their text lists"

rc=0
"${measure[@]}" "$work/shots" >"$work/contrast.out" 2>&1 || rc=$?
cat "$work/contrast.out"
[ "$rc" -eq 0 ] || fail "a text reads under 4.5:1"
grep -Eq "^[1-9][0-9]* texts measured" "$work/contrast.out" || fail "no text was measured"
echo "text-contrast: passed"
