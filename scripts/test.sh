#!/usr/bin/env bash
# Runs every test. Placeholder until the full runner lands.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet test Trelvik.sln -c Release
