#!/usr/bin/env bash
# Builds everything and runs every test project of the solution.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Kerbside.slnx -c Release --nologo
