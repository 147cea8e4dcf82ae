#!/usr/bin/env bash
# The game as players get it, with no SDK on their machine: a self-contained folder per platform under
# out/publish/ (all four by default, or the ones named), each checked after it is made.
#   ./publish.sh [--archive] [linux-x64] [win-x64] [osx-x64] [osx-arm64]
# --archive also packs each folder for handing out: a .zip for Windows, a .tar.gz (which keeps the programs'
# executable bits) for Linux and macOS. Each platform is also a publish profile of its own:
#   dotnet publish src/Football.Desktop -p:PublishProfile=win-x64
set -euo pipefail
cd "$(dirname "$0")"

all=(linux-x64 win-x64 osx-x64 osx-arm64)
archive=false
rids=()
for arg in "$@"; do
  case $arg in
    --archive) archive=true ;;
    linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$arg") ;;
    *) echo "publish.sh: unknown '$arg' (platforms: ${all[*]}; option: --archive)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")

tool=(dotnet run --project tools/Football.Packaging -c Release --)
for rid in "${rids[@]}"; do
  folder="out/publish/$rid"
  rm -rf "$folder"   # nothing left over from an earlier build
  dotnet publish src/Football.Desktop -p:PublishProfile="$rid" -v quiet --nologo
  "${tool[@]}" check "$rid" "$folder"
  echo "$rid: $folder, $(du -sm "$folder" | cut -f1) MB"
  if $archive; then
    # Unpacked, each is a Football folder (on macOS the app itself).
    case $rid in
      win-*) archive_file="out/publish/football-$rid.zip"; rm -f "$archive_file"; "${tool[@]}" zip "$folder" "$archive_file" Football ;;
      osx-*) archive_file="out/publish/football-$rid.tar.gz"; tar -C "$folder" -czf "$archive_file" Football.app ;;
      *) archive_file="out/publish/football-$rid.tar.gz"; tar -C out/publish --transform "s,^$rid,Football," -czf "$archive_file" "$rid" ;;
    esac
    echo "  $archive_file, $(du -sm "$archive_file" | cut -f1) MB"
  fi
done
