#!/usr/bin/env bash
# Builds and starts the game in a window; any arguments go to the game (try --help).
# The build shows its progress: the first one downloads about 630 MB of NuGet packages.
set -euo pipefail
cd "$(dirname "$0")"
if [ ! -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}/raylib-cs" ]; then
  echo "run.sh: first build: downloading the NuGet packages (about 630 MB, once) and building the game..." >&2
fi
dotnet build src/App -c Release --nologo >&2
exec dotnet run --no-build -c Release --project src/App -- "$@"
