# Shared helpers for scripts/run.sh, scripts/test.sh and .ci/run. Source it; do not run it.

# The Debian packages the game's window and sound need on a desktop.
TRELVIK_RUN_PACKAGES=(libgl1 libgl1-mesa-dri libglx-mesa0 libasound2 libpulse0)

# The Debian packages the end-to-end tests need: a virtual display, input driving, screenshots,
# a private sound server and a recorder/meter.
TRELVIK_TEST_PACKAGES=(xvfb libgl1-mesa-dri libglx-mesa0 xdotool x11-utils imagemagick xclip
    pulseaudio pulseaudio-utils sox)

trelvik_say() { printf '%s: %s\n' "${TRELVIK_SCRIPT:-trelvik}" "$*" >&2; }

# Prints the packages among the arguments that are not installed.
trelvik_missing_packages() {
    command -v dpkg-query >/dev/null 2>&1 || { printf '%s\n' "$@"; return 0; }
    local p
    for p in "$@"; do
        if [ "$(dpkg-query -W -f='${Status}' "$p" 2>/dev/null)" != "install ok installed" ]; then
            printf '%s\n' "$p"
        fi
    done
}

# Installs the packages that are missing when we are root with apt (and TRELVIK_NO_INSTALL is not set).
# Returns 1 (and says why) when something is missing and cannot be installed. apt-get update runs at most once per process tree.
trelvik_install() {
    local missing
    mapfile -t missing < <(trelvik_missing_packages "$@")
    [ "${#missing[@]}" -eq 0 ] && return 0
    if [ -n "${TRELVIK_NO_INSTALL:-}" ]; then
        trelvik_say "TRELVIK_NO_INSTALL is set, not installing: ${missing[*]}"
        return 1
    fi
    if [ "$(id -u)" -ne 0 ]; then
        trelvik_say "not root, cannot install: ${missing[*]}"
        return 1
    fi
    if ! command -v apt-get >/dev/null 2>&1; then
        trelvik_say "no apt-get, cannot install: ${missing[*]}"
        return 1
    fi
    trelvik_say "installing: ${missing[*]}"
    # Another apt run on the same machine holds the lock for a while; wait for it instead of failing.
    local apt=(apt-get -o DPkg::Lock::Timeout=600 -o Acquire::Retries=3)
    if [ -z "${TRELVIK_APT_UPDATED:-}" ]; then
        DEBIAN_FRONTEND=noninteractive "${apt[@]}" update -qq </dev/null >&2 || {
            trelvik_say "apt-get update failed"
            return 1
        }
        export TRELVIK_APT_UPDATED=1
    fi
    DEBIAN_FRONTEND=noninteractive "${apt[@]}" install -y -qq --no-install-recommends "${missing[@]}" \
        </dev/null >&2 || {
        trelvik_say "apt-get install failed: ${missing[*]}"
        return 1
    }
}
