#!/usr/bin/env bash
# Builds the player's release: for each runtime, one trimmed, self-contained executable (brolly, or
# brolly.exe on Windows) that starts on a machine without .NET, with levels/ and fonts/ beside it; the Linux one
# also gets the desktop entry and the icons.
# Usage: bash release/build.sh [RID...]   (default: linux-x64 win-x64); the result is in out/release/RID/.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
    out="out/release/$rid"
    rm -rf "$out"
    dotnet publish src/Brolly.Desktop -r "$rid" -p:PublishProfile=Release -o "$out" -nologo -clp:ErrorsOnly
    exe="$out/brolly"
    [[ -f $exe ]] || exe="$out/brolly.exe"
    [[ -f $exe ]] || { echo "release: no executable in $out" >&2; exit 1; }
    if [[ $rid == linux-* ]]; then
        cp release/brolly.desktop "$out/"
        mkdir -p "$out/icons"
        cp release/icons/*.png "$out/icons/"
    fi
    echo "release: $exe ($(( $(stat -c %s "$exe") / 1024 / 1024 )) MiB), $(find "$out" -type f | wc -l) files in $out"
done
