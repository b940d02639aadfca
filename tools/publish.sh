#!/usr/bin/env bash
# Publishes Kerbside as self-contained builds: nothing but the folder is needed to play (no .NET
# on the target machine; the native raylib and Skia libraries come with their packages).
#
#   tools/publish.sh [--out DIR] [--artifacts DIR] [--tar] [RID...]
#
# RIDs default to linux-x64. Each lands in DIR/RID (default publish/RID):
#   linux-x64/           kerbside (the launcher), kerbside.desktop, kerbside.png, install-menu-entry.sh,
#                        lib/ (the game and its runtime)
#   win-x64, osx-x64, osx-arm64
#                        the plain publish output (kerbside.exe or kerbside at the top)
# --tar also packs each folder as DIR/kerbside-VERSION-RID.tar.gz.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

out="$root/publish"
artifacts="${KERBSIDE_PUBLISH_ARTIFACTS:-$root/artifacts/publish}"
tar=0
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "publish: --out needs a directory" >&2; exit 2; }; out="$2"; shift 2 ;;
    --out=*) out="${1#--out=}"; shift ;;
    --artifacts) [ $# -ge 2 ] || { echo "publish: --artifacts needs a directory" >&2; exit 2; }; artifacts="$2"; shift 2 ;;
    --artifacts=*) artifacts="${1#--artifacts=}"; shift ;;
    --tar) tar=1; shift ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "publish: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-x64 osx-arm64; --out DIR, --artifacts DIR, --tar)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
version="${version:-0.0.0}"

fail() { echo "publish: FAILED: $*" >&2; exit 1; }

# publish_rid RID DIR: dotnet publish of the App, self-contained, into DIR.
publish_rid() {
  local rid="$1" dir="$2" logf
  logf="$(mktemp)"
  echo "publish: $rid -> $dir"
  rm -rf "$dir"
  if ! dotnet publish src/App -c Release -r "$rid" --self-contained true \
      -p:DebugType=None -p:DebugSymbols=false \
      -o "$dir" --artifacts-path "$artifacts" --nologo -v q >"$logf" 2>&1; then
    tail -30 "$logf" >&2
    rm -f "$logf"
    fail "dotnet publish for $rid"
  fi
  rm -f "$logf"
  # Debug symbols some native packages ship (Skia's alone is 80 MB on Windows): not for players.
  find "$dir" -name '*.pdb' -delete
  [ -d "$dir/Settings" ] || fail "$rid: the shipped settings (Settings/) are missing from the build"
  if [ -d src/Content/Levels ] && compgen -G "src/Content/Levels/*.txt" >/dev/null; then
    [ -d "$dir/Levels" ] || fail "$rid: the level files (Levels/) are missing from the build"
  fi
}

# The icon is the game's own picture "icon", drawn by the content's picture generator: the
# published game draws its pictures into a scratch cache (--list-assets draws them all).
make_icon() {
  local game="$1" dest="$2" scratch
  scratch="$(mktemp -d)"
  if KERBSIDE_CACHE_DIR="$scratch/cache" KERBSIDE_DATA_DIR="$scratch/data" KERBSIDE_CONFIG_DIR="$scratch/config" \
      "$game" --list-assets >/dev/null 2>"$scratch/err"; then
    local icon
    icon="$(find "$scratch/cache/pictures" -name icon.png | head -1)"
    [ -n "$icon" ] || { rm -rf "$scratch"; fail "the game drew no picture named icon"; }
    cp "$icon" "$dest"
  else
    tail -5 "$scratch/err" >&2
    rm -rf "$scratch"
    fail "the published game could not draw its pictures"
  fi
  rm -rf "$scratch"
}

linux_folder() {
  local dir="$1"
  publish_rid linux-x64 "$dir/lib"
  cat >"$dir/kerbside" <<'EOF'
#!/bin/sh
# Starts Kerbside from wherever this folder lies (also through a symbolic link); the arguments go
# to the game: try --help. Progress, settings and the log live under the XDG directories.
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/kerbside" "$@"
EOF
  chmod +x "$dir/kerbside"
  cat >"$dir/kerbside.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.0
Name=Kerbside
GenericName=Car parking game
Comment=Drive the car into the parking bay before the clock runs out
Exec=kerbside
Icon=kerbside
Terminal=false
Categories=Game;Simulation;
Keywords=parking;car;driving;3D;
EOF
  cat >"$dir/install-menu-entry.sh" <<'EOF'
#!/bin/sh
# Adds Kerbside to the application menu of the current user (no root needed): the menu entry
# and the icon go under ~/.local/share and point at this folder, which stays where it is.
# --remove takes them away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/kerbside.desktop"
icon="$data/icons/hicolor/256x256/apps/kerbside.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry and $icon"
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/kerbside.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$here/kerbside\"|" -e "s|^Icon=.*|Icon=kerbside|" "$here/kerbside.desktop" >"$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "added $entry (starts $here/kerbside)"
EOF
  chmod +x "$dir/install-menu-entry.sh"
  make_icon "$dir/lib/kerbside" "$dir/kerbside.png"
  "$dir/kerbside" --version >/dev/null || fail "the launcher does not start the game"
}

for rid in "${rids[@]}"; do
  dir="$out/$rid"
  if [ "$rid" = linux-x64 ]; then
    rm -rf "$dir"
    mkdir -p "$dir"
    linux_folder "$dir"
  else
    publish_rid "$rid" "$dir"
  fi
  if [ "$tar" = 1 ]; then
    tarball="$out/kerbside-$version-$rid.tar.gz"
    tar -C "$out" -czf "$tarball" "$rid"
    echo "publish: packed $tarball"
  fi
  echo "publish: $rid ready in $dir ($(du -sh "$dir" | cut -f1))"
done
