#!/usr/bin/env bash
# Runs the game. On a fresh machine it first installs the libraries the window and the sound need
# (when it is root with apt); otherwise it says what is missing and tries anyway.
# Arguments go to the game: ./scripts/run.sh --help
set -euo pipefail
cd "$(dirname "$0")/.."
TRELVIK_SCRIPT=run.sh
. scripts/lib.sh

trelvik_install "${TRELVIK_RUN_PACKAGES[@]}" || trelvik_say "trying to start the game without them"

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
exec dotnet run --project src/Trelvik -c Release -- "$@"
