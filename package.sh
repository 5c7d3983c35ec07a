#!/usr/bin/env bash
# Builds the release archives: the game and the server, each self-contained in one executable, with the native
# libraries (raylib, SQLite) and the fonts beside it, for linux-x64, win-x64 and osx-arm64.
#   ./package.sh [-o DIR] [RID ...]     archives go to DIR (default dist/); RIDs default to all three
# Writes kayma-VERSION-RID and kayma-server-VERSION-RID, as .tar.gz for Linux and macOS and .zip for Windows.
set -euo pipefail
cd "$(dirname "$0")"

out=dist
if [ "${1:-}" = "-o" ]; then out=$2; shift 2; fi
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props"; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# Native libraries stay beside the executable rather than inside it: extracting them on every first start would
# need a writable folder that not every machine gives.
publish() { # PROJECT RID FOLDER [PROPERTY...]
    local project=$1 rid=$2 folder=$3; shift 3
    dotnet publish "$project" -c Release -r "$rid" --self-contained -p:PublishSingleFile=true -p:DebugType=none "$@" \
        -nologo -v quiet -o "$folder" >"$stage/publish.log" 2>&1 || { cat "$stage/publish.log"; exit 1; }
}

need() { # FOLDER FILE... : every file must be in the folder
    local dir=$1; shift
    for f in "$@"; do
        [ -e "$dir/$f" ] || { echo "package.sh: $(basename "$dir") lacks $f"; exit 1; }
    done
}

archive() { # RID NAME
    if [[ $1 == win-* ]]; then
        command -v zip >/dev/null || { echo "package.sh: zip is needed for $1 (apt-get install zip)"; exit 1; }
        rm -f "$out/$2.zip"
        (cd "$stage" && zip -qr9 "$out/$2.zip" "$2")
        echo "$out/$2.zip"
    else
        tar -czf "$out/$2.tar.gz" -C "$stage" "$2"
        echo "$out/$2.tar.gz"
    fi
}

for rid in "${rids[@]}"; do
    case $rid in
        linux-*) exe=kayma; server=kayma-server; natives=(libraylib.so libe_sqlite3.so) ;;
        win-*) exe=kayma.exe; server=kayma-server.exe; natives=(raylib.dll e_sqlite3.dll) ;;
        osx-*) exe=kayma; server=kayma-server; natives=(libraylib.dylib libe_sqlite3.dylib) ;;
        *) echo "package.sh: unknown RID $rid"; exit 1 ;;
    esac
    game="kayma-$version-$rid"
    # Compiled ahead (the game's project asks for ReadyToRun in every publish for a platform).
    publish src/Kayma "$rid" "$stage/$game"
    need "$stage/$game" "$exe" "${natives[@]}" fonts/DejaVuSans.ttf fonts/DejaVuSans-Bold.ttf fonts/LICENSE-DejaVu.txt
    if [ "$rid" = linux-x64 ]; then
        # The icon comes from the game's own icon code: the packaged game draws it, so this needs an x86-64 Linux.
        [ "$(uname -sm)" = "Linux x86_64" ] || { echo "package.sh: linux-x64 draws its icon by running the game: build it on x86-64 Linux"; exit 1; }
        "$stage/$game/kayma" --write-icon "$stage/$game/kayma.png" >/dev/null
        cp packaging/kayma.desktop "$stage/$game/"
    fi
    archive "$rid" "$game"

    srv="kayma-server-$version-$rid"
    publish src/Kayma.Server.Host "$rid" "$stage/$srv"
    # The leaderboards of a lone node are SQLite too.
    need "$stage/$srv" "$server" appsettings.json "${natives[1]}"
    archive "$rid" "$srv"
done
