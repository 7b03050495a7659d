# Sourced by ./run and ./test: installs what a fresh Debian machine lacks, then restores and builds.
# Sets KY_ROOT, KY_CONFIG and KY_BIN for the caller.

set -euo pipefail
KY_ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
KY_CONFIG=${KY_CONFIG:-Release}
KY_BIN="$KY_ROOT/build/artifacts/bin"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

ky_have_display() {
    [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]
}

# Debian packages the module needs at run time; xvfb only where no display exists.
ky_install_packages() {
    local wanted=(libpotrace0 fonts-wqy-microhei)
    ky_have_display || wanted+=(xvfb xauth)
    local missing=()
    for p in "${wanted[@]}"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    local sudo=()
    if [ "$(id -u)" -ne 0 ]; then
        if command -v sudo >/dev/null 2>&1; then sudo=(sudo); else
            echo "missing Debian packages: ${missing[*]} (run as root or install them)" >&2; return 1
        fi
    fi
    echo "installing: ${missing[*]}"
    ky_apt update -qq
    ky_apt install -y -qq --no-install-recommends "${missing[@]}"
}

# apt-get with the caller's sudo. Another set-up may hold the package manager's lock: wait for it (at most
# ten minutes, saying so once) instead of failing.
ky_apt() {
    local waited=0 limit=600 out
    while true; do
        if out=$("${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=$limit "$@" 2>&1); then
            return 0
        fi
        if ! grep -qiE 'could not get lock|unable to acquire|another process' <<<"$out" || [ $waited -ge $limit ]; then
            echo "$out" >&2; return 1
        fi
        [ $waited -eq 0 ] && echo "the package manager is busy (another set-up?): waiting for its lock, at most $((limit / 60)) minutes" >&2
        sleep 5; waited=$((waited + 5))
    done
}

ky_build() {
    ky_build_project "$KY_ROOT/Ky.slnx" "$KY_ROOT/build/build.log"
    ky_build_content
}

# Builds a solution or project quietly (errors printed, log in $2), skipped when no source or project
# file changed since its last successful build: a stamp of every file's path, size and time beside the log.
ky_build_project() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "the .NET 10 SDK (dotnet) is needed on PATH" >&2; return 1
    fi
    local project=$1 log=$2 stamp="${2%.log}.stamp" hash
    mkdir -p "$KY_ROOT/build"
    hash=$( { cd "$KY_ROOT" && find . \( -path ./build -o -path ./.git -o -name bin -o -name obj -o -name TestResults \
        -o -name BenchmarkDotNet.Artifacts \) -prune -o -type f -printf '%P %s %T@\n' | LC_ALL=C sort; \
        echo "$project $KY_CONFIG $(command -v dotnet)"; } | sha256sum | cut -d' ' -f1)
    if [ "$(cat "$stamp" 2>/dev/null)" = "$hash" ]; then return 0; fi
    rm -f "$stamp"
    if ! dotnet build "$project" -c "$KY_CONFIG" -nologo -tl:off -v quiet >"$log" 2>&1; then
        grep -E 'error|Error' "$log" | sort -u >&2 || cat "$log" >&2
        echo "build failed (full log: $log)" >&2
        return 1
    fi
    echo "$hash" > "$stamp"
}

# Builds build/package/ with the content builder when its inputs changed: its assemblies (deterministic
# builds give the same bytes for the same sources) and every file under content/.
ky_build_content() {
    local bin="$KY_BIN/Content/${KY_CONFIG,,}" out="$KY_ROOT/build/package" stamp="$KY_ROOT/build/package.stamp" hash
    hash=$( { find "$bin" -maxdepth 1 -name '*.dll' -print0; find "$KY_ROOT/content" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print0; } \
        | sort -z | xargs -0 sha256sum | sha256sum | cut -d' ' -f1)
    if [ -d "$out" ] && [ "$(cat "$stamp" 2>/dev/null)" = "$hash" ]; then return 0; fi
    dotnet "$bin/ky-content.dll" --out "$out"
    echo "$hash" > "$stamp"
}

# The virtual display's server arguments. Without -noreset the server starts over whenever its last
# client leaves, and a window opened in that moment finds no display (Raylib then ends the process).
KY_XVFB_ARGS="-screen 0 1280x1024x24 -noreset"

# Runs a command with a display: the real one, or a virtual one through xvfb-run.
ky_with_display() {
    if ky_have_display; then "$@"; else xvfb-run -a -s "$KY_XVFB_ARGS" "$@"; fi
}
