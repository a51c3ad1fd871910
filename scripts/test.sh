#!/usr/bin/env bash
# Runs every test of the solution.
#
# Tests marked [Trait("Category","Window")] need a display and those marked
# [Trait("Category","Sound")] a sound server. This script installs what they need (when it is root
# with apt), starts its own virtual display and its own private sound server with a null sink, and
# ends both when it exits. Where it cannot, it runs everything else and says which tests it skipped.
#
# Test results (one TRX file per test project) go to $TRELVIK_TEST_RESULTS, by default
# artifacts/test-results. Extra arguments go to `dotnet test`. Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")/.."
TRELVIK_SCRIPT=test.sh
. scripts/lib.sh

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
results="${TRELVIK_TEST_RESULTS:-artifacts/test-results}"
mkdir -p "$results"
results="$(cd "$results" && pwd)"
rm -f "$results"/*.trx

work="$(mktemp -d "${TMPDIR:-/tmp}/trelvik-test.XXXXXX")"
xvfb_pid=""
pulse_pid=""
cleanup() {
    # Only the processes this script started, by their id.
    if [ -n "$pulse_pid" ]; then kill "$pulse_pid" 2>/dev/null || true; wait "$pulse_pid" 2>/dev/null || true; fi
    if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

skip=()
install_ok=1
trelvik_install "${TRELVIK_TEST_PACKAGES[@]}" || install_ok=0

# Waits up to $2 tenths of a second for the command after them to succeed, while process $1 lives.
wait_for() {
    local pid="$1" tries="$2"; shift 2
    while [ "$tries" -gt 0 ]; do
        "$@" >/dev/null 2>&1 && return 0
        kill -0 "$pid" 2>/dev/null || return 1
        sleep 0.1
        tries=$((tries - 1))
    done
    return 1
}

start_display() {
    command -v Xvfb >/dev/null 2>&1 || { trelvik_say "no Xvfb installed"; return 1; }
    # -displayfd lets the server take the first free display number itself, so two runs on one
    # machine never fight over a number.
    Xvfb -displayfd 3 -screen 0 2560x1600x24 -nolisten tcp -noreset \
        3>"$work/display" >"$work/xvfb.log" 2>&1 &
    xvfb_pid=$!
    if ! wait_for "$xvfb_pid" 100 test -s "$work/display"; then
        trelvik_say "Xvfb did not start:"; sed 's/^/    /' "$work/xvfb.log" >&2
        return 1
    fi
    export DISPLAY=":$(tr -dc 0-9 <"$work/display")"
    if command -v xdpyinfo >/dev/null 2>&1 && ! wait_for "$xvfb_pid" 50 xdpyinfo; then
        trelvik_say "Xvfb on $DISPLAY does not answer"
        return 1
    fi
    trelvik_say "virtual display $DISPLAY (Xvfb pid $xvfb_pid)"
}

start_sound() {
    command -v pulseaudio >/dev/null 2>&1 || { trelvik_say "no pulseaudio installed"; return 1; }
    command -v parec >/dev/null 2>&1 || { trelvik_say "no parec installed"; return 1; }
    command -v sox >/dev/null 2>&1 || { trelvik_say "no sox installed"; return 1; }
    local d="$work/pulse"
    mkdir -p "$d/run" "$d/home"
    cat >"$d/default.pa" <<EOF
load-module module-null-sink sink_name=nullsink
load-module module-native-protocol-unix auth-anonymous=1 socket=$d/native
set-default-sink nullsink
EOF
    XDG_RUNTIME_DIR="$d/run" HOME="$d/home" pulseaudio -n -F "$d/default.pa" --daemonize=no \
        --exit-idle-time=-1 --use-pid-file=no </dev/null >"$d/pulse.log" 2>&1 &
    pulse_pid=$!
    export PULSE_SERVER="unix:$d/native"
    if ! wait_for "$pulse_pid" 100 pactl info; then
        trelvik_say "the private PulseAudio did not start:"; sed 's/^/    /' "$d/pulse.log" >&2
        return 1
    fi
    # The sound tests record from this source.
    export TRELVIK_TEST_SINK=nullsink
    trelvik_say "private PulseAudio with null sink 'nullsink' (pid $pulse_pid)"
}

if [ "$install_ok" -eq 0 ]; then
    trelvik_say "some test packages are missing; the tests that need them may be skipped"
fi
if ! start_display; then
    skip+=(Window)
    unset DISPLAY
fi
if ! start_sound; then
    skip+=(Sound)
    unset PULSE_SERVER TRELVIK_TEST_SINK
fi

filter=()
if [ "${#skip[@]}" -gt 0 ]; then
    expr=""
    for c in "${skip[@]}"; do expr="${expr:+$expr&}Category!=$c"; done
    filter=(--filter "$expr")
    trelvik_say "SKIPPING the tests in categories: ${skip[*]} (see the reasons above)"
fi

# A hung end-to-end test fails with a dump instead of eating the whole run.
status=0
dotnet test Trelvik.sln -c Release "${filter[@]}" --logger "trx;LogFilePrefix=trelvik" \
    --results-directory "$results" --blame-hang-timeout 10m "$@" || status=$?
if [ "${#skip[@]}" -gt 0 ]; then
    trelvik_say "note: the tests in categories ${skip[*]} were skipped"
fi
exit "$status"
