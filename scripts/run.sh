#!/usr/bin/env bash
# Runs the game. On a fresh machine it first installs the libraries the window and the sound need
# (when it is root with apt); otherwise it says what is missing and tries anyway.
#
# The game is built once into artifacts/game, precompiled (ReadyToRun) so it starts without waiting
# for the just-in-time compiler, and started from there directly; it is built again only when a
# source or asset is newer than that build. Arguments go to the game: ./scripts/run.sh --help
set -euo pipefail
cd "$(dirname "$0")/.."
TRELVIK_SCRIPT=run.sh
. scripts/lib.sh

trelvik_install "${TRELVIK_RUN_PACKAGES[@]}" || trelvik_say "trying to start the game without them"

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
out=artifacts/game
game="$out/Trelvik"

# Newer than the last build: any file of the game's sources or assets (build output left out).
changed() {
    [ -x "$game" ] || return 0
    [ -n "$(find src assets Directory.Build.props -path '*/bin' -prune -o -path '*/obj' -prune -o \
        -newer "$game" -print -quit 2>/dev/null)" ]
}

if changed; then
    case "$(uname -m)" in
        x86_64) rid=linux-x64 ;;
        aarch64 | arm64) rid=linux-arm64 ;;
        *) rid="" ;;
    esac
    trelvik_say "building the game into $out"
    log="$(mktemp)"
    # Precompiled where the toolchain can; a plain build otherwise (it starts a little slower).
    if [ -z "$rid" ] || ! dotnet publish src/Trelvik -c Release -r "$rid" --self-contained false \
        -p:PublishReadyToRun=true -o "$out" >"$log" 2>&1; then
        if ! dotnet publish src/Trelvik -c Release -o "$out" >"$log" 2>&1; then
            cat "$log" >&2
            rm -f "$log"
            trelvik_say "the build failed"
            exit 1
        fi
    fi
    rm -f "$log"
    # The build copies files with their own times: mark this build as newer than every source it read.
    touch "$game"
fi
exec "$game" "$@"
