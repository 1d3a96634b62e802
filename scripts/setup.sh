# Shared by ./play and ./test: makes sure that the machine has what they need.

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# What a window needs: OpenGL, the X client libraries, and fonts for Latin, Chinese and Japanese text.
PLAY_PACKAGES=(
    libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2
    libfontconfig1 fonts-dejavu-core fonts-liberation fonts-wqy-microhei
)

fail() {
    echo "$*" >&2
    exit 1
}

need_dotnet() {
    local sdks
    sdks=$(dotnet --list-sdks 2>/dev/null) || true
    grep -q '^10\.' <<<"$sdks" || fail "Install the .NET 10 SDK first: https://dotnet.microsoft.com/download"
}

# Installs those of the given Debian packages that are missing, or says how to.
need_packages() {
    if ! command -v dpkg-query >/dev/null; then
        [ "$(uname)" != Linux ] || echo "Assuming that this system has its equivalents of: $*" >&2
        return 0
    fi

    # One query for all: a start should not wait for a dozen.
    local installed package missing=()
    installed=$(dpkg-query -W -f='${Package} ${db:Status-Status}\n' "$@" 2>/dev/null || true)
    for package in "$@"; do
        [[ $'\n'$installed$'\n' == *$'\n'"$package installed"$'\n'* ]] || missing+=("$package")
    done
    [ ${#missing[@]} -gt 0 ] || return 0

    local as_root=()
    if [ "$(id -u)" -ne 0 ]; then
        sudo -n true 2>/dev/null || fail "Some packages are missing. Run: sudo apt-get install ${missing[*]}"
        as_root=(sudo -n)
    fi
    echo "Installing ${missing[*]}"
    "${as_root[@]}" apt-get update -qq
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}
