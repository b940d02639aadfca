#!/usr/bin/env bash
# Builds everything and runs every test project of the solution. The first build downloads
# about 630 MB of NuGet packages; the build shows its progress as it goes.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Kerbside.slnx -c Release --nologo -v minimal
