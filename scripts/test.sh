#!/usr/bin/env bash
# Runs every test of the solution.
#
# Tests marked [Trait("Category","Window")] need a display and those marked
# [Trait("Category","Sound")] a sound server; those marked [Trait("Category","Network")] start game
# processes that talk over the loopback, and run on their own after the others. This script installs
# what they need (when it is root with apt), starts its own virtual display and its own private sound
# server with a null sink, and
# ends both when it exits. Where it cannot, it runs everything else and says which tests it skipped.
#
# The sound tests run on their own after everything else. Should the sound server die anyway, its log is
# printed, it is started again and the sound tests run once more.
#
# Test results (one TRX file per test project, and one for the sound tests) go to $TRELVIK_TEST_RESULTS,
# by default artifacts/test-results, with skipped-tests.txt naming the tests of the categories skipped. Extra arguments go to `dotnet test` (everything then runs in one go,
# without the second try). Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")/.."
TRELVIK_SCRIPT=test.sh
. scripts/lib.sh

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
results="${TRELVIK_TEST_RESULTS:-artifacts/test-results}"
mkdir -p "$results"
results="$(cd "$results" && pwd)"
rm -f "$results"/*.trx "$results"/sound-server-*.log "$results"/skipped-tests.txt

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

# Ends the sound server started last, if it still runs.
stop_sound() {
    if [ -n "$pulse_pid" ]; then kill "$pulse_pid" 2>/dev/null || true; wait "$pulse_pid" 2>/dev/null || true; fi
    pulse_pid=""
}

pulse_starts=0
pulse_log=""
start_sound() {
    command -v pulseaudio >/dev/null 2>&1 || { trelvik_say "no pulseaudio installed"; return 1; }
    command -v parec >/dev/null 2>&1 || { trelvik_say "no parec installed"; return 1; }
    command -v sox >/dev/null 2>&1 || { trelvik_say "no sox installed"; return 1; }
    local d="$work/pulse"
    mkdir -p "$d/run" "$d/home"
    rm -f "$d/native"
    cat >"$d/default.pa" <<EOF
load-module module-null-sink sink_name=nullsink
load-module module-native-protocol-unix auth-anonymous=1 socket=$d/native
set-default-sink nullsink
EOF
    pulse_starts=$((pulse_starts + 1))
    pulse_log="$d/pulse-$pulse_starts.log"
    # Started as plainly as a test server can be, so that nothing of the machine's can bring it down:
    # - no display and no session bus: it looks for neither, whatever the machine has (or lacks, such
    #   as a machine id);
    # - no real-time threads: as root it would take them, and the kernel ends a real-time thread that a
    #   loaded machine keeps from sleeping for 200 ms;
    # - no memory shared with its clients: the tests end clients in the middle of playing, and a client
    #   that leaves while the server still holds sound from its memory pool can make the server abort
    #   (an assertion in its block import, "n_imported > 0"); every byte goes through the socket instead;
    # - no CPU limiter, never idle, and its log (with times) kept to print should it die.
    env -u DISPLAY -u WAYLAND_DISPLAY DBUS_SESSION_BUS_ADDRESS=unix:path=/nonexistent \
        XDG_RUNTIME_DIR="$d/run" HOME="$d/home" pulseaudio -n -F "$d/default.pa" --daemonize=no \
        --exit-idle-time=-1 --use-pid-file=no --no-cpu-limit --realtime=no --disable-shm=yes \
        --log-level=info --log-time=yes </dev/null >"$pulse_log" 2>&1 &
    pulse_pid=$!
    export PULSE_SERVER="unix:$d/native"
    if ! wait_for "$pulse_pid" 100 pactl info; then
        trelvik_say "the private PulseAudio did not start:"; sed 's/^/    /' "$pulse_log" >&2
        # A server that never answered is no server: nothing is left to watch or to blame for the tests.
        stop_sound
        unset PULSE_SERVER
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

# "Category!=A&Category!=B" for the categories given; empty for none.
not_in() {
    local expr="" c
    for c in "$@"; do expr="${expr:+$expr&}Category!=$c"; done
    printf '%s' "$expr"
}

# True while the sound server started last still runs and answers.
sound_alive() {
    [ -n "$pulse_pid" ] && kill -0 "$pulse_pid" 2>/dev/null && pactl info >/dev/null 2>&1
}

# Says that the sound server died (with its exit status when it has ended), prints the end of its log
# and keeps the whole of it with the test results.
say_sound_died() {
    local code="" kept="$results/sound-server-$pulse_starts.log"
    if [ -n "$pulse_pid" ] && ! kill -0 "$pulse_pid" 2>/dev/null; then
        code=0
        wait "$pulse_pid" 2>/dev/null || code=$?
        [ "$code" -gt 128 ] && code="$code (signal $((code - 128)))"
    fi
    cp "$pulse_log" "$kept" 2>/dev/null || kept="$pulse_log"
    trelvik_say "the private PulseAudio died during the tests${code:+, exit status $code}; the end of its log ($kept):"
    tail -n 60 "$pulse_log" | sed 's/^/    /' >&2
}

if [ "${#skip[@]}" -gt 0 ]; then
    trelvik_say "SKIPPING the tests in categories: ${skip[*]} (see the reasons above)"
fi

# A hung end-to-end test fails with a dump instead of eating the whole run.
hang=(--blame-hang-timeout 10m)
status=0
if [ "$#" -gt 0 ] || [[ " ${skip[*]} " == *" Sound "* ]]; then
    expr="$(not_in "${skip[@]}")"
    dotnet test Trelvik.sln -c Release ${expr:+--filter "$expr"} --logger "trx;LogFilePrefix=trelvik" \
        --results-directory "$results" "${hang[@]}" "$@" || status=$?
    if [ -n "$pulse_pid" ] && ! sound_alive; then
        say_sound_died
        status=1
    fi
else
    dotnet test Trelvik.sln -c Release --filter "$(not_in "${skip[@]}" Sound Network)" --logger "trx;LogFilePrefix=trelvik" \
        --results-directory "$results" "${hang[@]}" || status=$?
    # The headless network games alone: each starts three game processes, which would slow the window tests beside them.
    rm -f "$results/trelvik-network.trx"
    dotnet test tests/Trelvik.Net.Tests -c Release --no-build --filter "Category=Network" \
        --logger "trx;LogFileName=trelvik-network.trx" --results-directory "$results" "${hang[@]}" || status=$?
    # The sound tests alone on the sound server (some of them need the display too). A run that failed
    # because the server died is thrown away and made again on a new server, once.
    sound_filter="Category=Sound"
    [ "${#skip[@]}" -gt 0 ] && sound_filter="$sound_filter&$(not_in "${skip[@]}")"
    sound_tests() {
        rm -f "$results/trelvik-sound.trx"
        dotnet test tests/Trelvik.Tests -c Release --no-build --filter "$sound_filter" \
            --logger "trx;LogFileName=trelvik-sound.trx" --results-directory "$results" "${hang[@]}"
    }
    sound_status=0
    for try in 1 2; do
        if ! sound_alive; then
            say_sound_died
            stop_sound
            trelvik_say "starting it again for the sound tests"
            # It ran at first and died under the tests: a server that cannot come back fails them.
            start_sound || { sound_status=1; trelvik_say "the sound tests fail: the sound server did not start again"; break; }
        fi
        sound_status=0
        sound_tests || sound_status=$?
        # Passed, or failed with the server still up: that is the answer. Failed with it gone: once more.
        if [ "$sound_status" -eq 0 ] || sound_alive; then break; fi
    done
    if [ "$sound_status" -ne 0 ] && [ -n "$pulse_pid" ] && ! sound_alive; then say_sound_died; fi
    [ "$sound_status" -eq 0 ] || status=1
fi
# The tests skipped, one name a line, for the count in the closing line of .ci/run: those of the categories that
# could not run, as the test projects list them (a listing that fails says so and counts none).
skipped_file="$results/skipped-tests.txt"
: >"$skipped_file"
if [ "${#skip[@]}" -gt 0 ]; then
    skip_filter="" c=""
    for c in "${skip[@]}"; do skip_filter="${skip_filter:+$skip_filter|}Category=$c"; done
    if listing="$(dotnet test Trelvik.sln -c Release --no-build --list-tests --filter "$skip_filter" 2>&1)"; then
        printf '%s\n' "$listing" | sed -n 's/^    \(.*[^ ]\) *$/\1/p' >"$skipped_file"
    else
        trelvik_say "could not list the skipped tests:"; printf '%s\n' "$listing" | tail -n 5 | sed 's/^/    /' >&2
    fi
    trelvik_say "note: $(wc -l <"$skipped_file") tests in categories ${skip[*]} were skipped"
fi
exit "$status"
