#!/usr/bin/env bash
# Real-window check, run under Xvfb: the self-contained linux-x64 build that tools/publish.sh
# makes has its launcher, menu entry and icon, starts from any folder (also through a symbolic
# link, as install-menu-entry.sh leaves it), presents frames in a window and draws a main menu
# that is not blank.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export KERBSIDE_DATA_DIR="$work/data" KERBSIDE_CONFIG_DIR="$work/config"
export KERBSIDE_CACHE_DIR="${KERBSIDE_CACHE_DIR:-$work/cache}"
deadline="${KERBSIDE_CHECK_DEADLINE:-600}" # seconds for the publish and for each run, however busy the machine

fail() {
  echo "published-build: FAILED: $*" >&2
  exit 1
}
[ -n "${DISPLAY:-}" ] || fail "no DISPLAY is set; run this under xvfb-run"

echo "published-build: publishing linux-x64"
timeout "$((deadline * 2))" tools/publish.sh --out "$work/publish" --artifacts "${KERBSIDE_PUBLISH_ARTIFACTS:-$work/artifacts}" linux-x64 \
  >"$work/publish.log" 2>&1 || { tail -30 "$work/publish.log" >&2; fail "tools/publish.sh linux-x64 did not finish"; }
dir="$work/publish/linux-x64"

echo "published-build: the folder"
[ -x "$dir/kerbside" ] || fail "no executable launcher $dir/kerbside"
[ -x "$dir/lib/kerbside" ] || fail "no game executable in lib/"
[ -f "$dir/lib/libcoreclr.so" ] || fail "the build is not self-contained (no runtime in lib/)"
grep -q '"includedFrameworks"' "$dir/lib/kerbside.runtimeconfig.json" || fail "the build is not self-contained (its runtimeconfig names no included framework)"
[ -f "$dir/lib/libraylib.so" ] || fail "raylib's native library is missing"
[ -f "$dir/lib/libSkiaSharp.so" ] || fail "Skia's native library is missing"
[ -s "$dir/lib/Fonts/Inter.fonts" ] || fail "the shipped font is missing"
[ -f "$dir/kerbside.desktop" ] || fail "no kerbside.desktop"
for key in "Type=Application" "Name=Kerbside" "Exec=kerbside" "Icon=kerbside" "Categories=Game;"; do
  grep -q "^$key" "$dir/kerbside.desktop" || fail "kerbside.desktop lacks '$key'"
done
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$dir/kerbside.desktop" || fail "kerbside.desktop does not validate"
elif [ "${CI:-}" = true ]; then
  fail "desktop-file-validate (apt package desktop-file-utils) is not installed, so the menu entry cannot be validated"
else
  echo "published-build: menu entry not validated (no desktop-file-validate)"
fi
"$dir/kerbside" --check-png "$dir/kerbside.png" >/dev/null || fail "kerbside.png is not a drawn PNG"
[ "$("$dir/kerbside" --version)" = "kerbside $(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)" ] \
  || fail "--version of the build does not match the project's version"

echo "published-build: 30 frames in a window, started through a symbolic link from another folder"
mkdir -p "$work/bin" "$work/elsewhere"
ln -s "$dir/kerbside" "$work/bin/kerbside"
rc=0
out="$(cd "$work/elsewhere" && DOTNET_ROOT=/nonexistent timeout "$deadline" "$work/bin/kerbside" --frames 30 2>"$work/frames.err")" || rc=$?
[ "$rc" -eq 0 ] || { tail -20 "$work/frames.err" >&2; fail "the published game did not run 30 frames in a window (exit $rc)"; }
grep -q "presented 30 frames" <<<"$out" || fail "the game did not report presenting its frames: $out"
grep -q "Scene loaded: MainMenu" "$work/frames.err" || fail "the game did not open on the main menu"

# frames_with LABEL [COMMAND...]: 30 frames in a window under COMMAND; fails unless they all ran.
frames_with() {
  local label="$1"; shift
  rc=0
  out="$(timeout "$deadline" "$@" "$dir/kerbside" --frames 30 2>"$work/$label.err")" || rc=$?
  [ "$rc" -eq 0 ] || { tail -20 "$work/$label.err" >&2; fail "$label: the game did not run 30 frames (exit $rc)"; }
  grep -q "presented 30 frames" <<<"$out" || fail "$label: the game did not report presenting its frames: $out"
  ! grep -q "   at \|Unhandled exception" "$work/$label.err" || fail "$label: an exception escaped: $(grep -m1 -B2 '   at ' "$work/$label.err")"
}

echo "published-build: no sound card"
# No PulseAudio server and an ALSA configuration with no devices: whatever this machine has,
# the sound library finds nothing to open.
: >"$work/no-devices.conf"
frames_with no-sound env PULSE_SERVER=unix:/nonexistent ALSA_CONFIG_PATH="$work/no-devices.conf"
grep -q "^Audio: .*the game runs silent" "$work/no-sound.err" || fail "no sound card: the game did not say it runs silent"
# ...in its one line: nothing of the sound libraries' own (ALSA's "ALSA lib ..." lines, raylib's "AUDIO:" warnings).
! grep -q "^ALSA lib \|AUDIO: " "$work/no-sound.err" || fail "no sound card: the sound libraries printed their own messages: $(grep -m2 "^ALSA lib \|AUDIO: " "$work/no-sound.err")"
! grep -q "AUDIO: " <<<"$out" || fail "no sound card: raylib printed its own warning: $(grep -m1 "AUDIO: " <<<"$out")"

# With no fonts on the system the shipped font still serves every text; the checks after this
# one take it away, to see the game fall back to the system's fonts and then to the built-in one.
# No fonts at all: an empty folder over the system's fonts, in a mount namespace of the run's
# own (needs root, as in CI); elsewhere these steps are left out.
hide_fonts=(unshare -m sh -c 'for d in /usr/share/fonts /usr/local/share/fonts "$HOME/.fonts" "$HOME/.local/share/fonts"; do [ -d "$d" ] && mount -t tmpfs none "$d"; done; exec "$@"' sh)
if unshare -m true 2>/dev/null || [ "${CI:-}" = true ]; then
  echo "published-build: the shipped font, with no fonts on the system"
  frames_with shipped-font "${hide_fonts[@]}"
  if grep -q "^Fonts: no TrueType or OpenType file found" "$work/shipped-font.err"; then fail "the shipped font did not serve the texts"; fi
fi
mv "$dir/lib/Fonts/Inter.fonts" "$work/Inter.fonts"

echo "published-build: a damaged font file"
mkdir -p "$work/fakebin"
head -c 6000 /dev/urandom >"$work/broken.ttf"
printf '#!/bin/sh\necho "%s"\n' "$work/broken.ttf" >"$work/fakebin/fc-match"
chmod +x "$work/fakebin/fc-match"
frames_with broken-font env PATH="$work/fakebin:$PATH"
grep -q "could not be loaded; using the built-in font" "$work/broken-font.err" || fail "a damaged font: the game did not say it uses the built-in font"

if unshare -m true 2>/dev/null || [ "${CI:-}" = true ]; then
  echo "published-build: no fonts on the system, none shipped"
  frames_with no-fonts "${hide_fonts[@]}"
  grep -q "^Fonts: no TrueType or OpenType file found" "$work/no-fonts.err" || fail "no fonts: the game did not say it uses the built-in font"
fi
mv "$work/Inter.fonts" "$dir/lib/Fonts/Inter.fonts"

echo "published-build: a screenshot of the main menu"
rc=0
timeout "$deadline" "$dir/kerbside" --scene MainMenu --screenshots "$work/shots" >"$work/shots.out" 2>"$work/shots.err" || rc=$?
[ "$rc" -eq 0 ] || { tail -20 "$work/shots.err" >&2; fail "the screenshot tour of the main menu failed (exit $rc)"; }
shopt -s nullglob
shots=("$work"/shots/*.png)
[ "${#shots[@]}" -ge 1 ] || fail "the screenshot tour saved no pictures"
checks=()
for s in "${shots[@]}"; do checks+=(--check-png "$s"); done
"$dir/kerbside" "${checks[@]}" || fail "a screenshot of the published build is blank or unreadable"

echo "published-build: ok ($(du -sh "$dir" | cut -f1), ${#shots[@]} screenshots)"
