#!/usr/bin/env bash
# Builds the archives players download: ./release/build.sh [VERSION] [RID ...]  (e.g. ./release/build.sh linux-x64)
# VERSION defaults to the one in Directory.Build.props; the RIDs default to all four platforms.
# Writes release/out/MilkBrawl-VERSION-RID.tar.gz (Linux) or .zip (Windows, macOS) and a SHA-256 list.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

version=""
case "${1:-}" in
  linux-x64|win-x64|osx-x64|osx-arm64) ;;
  *) version=${1:-}; [ $# -gt 0 ] && shift ;;
esac
if [ -z "$version" ]; then
  version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
fi
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.-]+)?$ ]]; then
  echo "release: the version must look like 1.2.3 or 1.2.3-beta.1, got \"$version\"" >&2
  exit 64
fi
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "release: no build for \"$rid\"" >&2; exit 64 ;; esac
done
# tar for every archive; zip only for the Windows and macOS ones.
tools=(tar)
for rid in "${rids[@]}"; do
  case "$rid" in win-*|osx-*) tools=(tar zip) ;; esac
done
for tool in "${tools[@]}"; do
  command -v "$tool" >/dev/null || { echo "release: needs $tool (for ${rids[*]})" >&2; exit 69; }
done

# The licences of what ships inside the program: the .NET runtime (from this SDK's installation), Jitter2 (from its
# package) and the drawing library with the window library and its binding (zlib; their package carries no text).
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
package_version() { sed -n "s:.*Include=\"$1\" Version=\"\([^\"]*\)\".*:\1:p" Directory.Packages.props | head -1; }
jitter="$packages/jitter2/$(package_version Jitter2)"
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
for f in "$dotnet_root/LICENSE.txt" "$dotnet_root/ThirdPartyNotices.txt" "$jitter/LICENSE" "$jitter/THIRD-PARTY-NOTICES.txt"; do
  [ -f "$f" ] || { echo "release: no licence text at $f (restore the packages first: dotnet restore)" >&2; exit 69; }
done

out="$root/release/out"
stage="$out/stage"
# Only this run's archives, so the checksum list covers everything beside it.
rm -rf "$out"
mkdir -p "$stage"
icon="$root/src/MilkBrawl.Desktop/icon"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The publish settings (single file, ReadyToRun, framework trimmed) live in the desktop project.
publish() {
  dotnet publish src/MilkBrawl.Desktop -c Release -r "$1" -p:Version="$version" -o "$2" -nologo -v q
}

# What every archive holds beside the program.
papers() {
  sed "s/@VERSION@/$version/g" release/README-player.txt > "$1/README.txt"
  cp LICENSE "$1/LICENSE.txt"
  {
    echo "MilkBrawl $version: the licences of the software inside this archive"
    echo "===================================================================="
    echo
    echo "The game itself is under the MIT licence (LICENSE.txt). The Korean font is under the SIL Open Font"
    echo "Licence (assets/fonts/OFL.txt). The program carries the parts below."
    echo
    echo
    echo ".NET runtime (the program is self-contained), MIT licence"
    echo "----------------------------------------------------------"
    echo
    cat "$dotnet_root/LICENSE.txt"
    echo
    echo
    echo "Jitter2 (the physics library), MIT licence"
    echo "------------------------------------------"
    echo
    cat "$jitter/LICENSE"
    echo
    echo
    cat "$jitter/THIRD-PARTY-NOTICES.txt"
    echo
    echo
    cat release/notices/raylib-glfw-raylib-cs.txt
    echo
    echo
    echo ".NET runtime: the notices of the software it uses"
    echo "-------------------------------------------------"
    echo
    cat "$dotnet_root/ThirdPartyNotices.txt"
  } > "$1/THIRD-PARTY-NOTICES.txt"
}

archives=()
for rid in "${rids[@]}"; do
  name="MilkBrawl-$version-$rid"
  echo "release: $name"
  pub="$stage/publish-$rid"
  publish "$rid" "$pub"
  dir="$stage/$name"
  mkdir -p "$dir"
  case "$rid" in
    linux-*)
      mv "$pub/MilkBrawl.Desktop" "$dir/MilkBrawl"
      cp "$pub/libraylib.so" "$dir/"
      cp -r "$pub/assets" "$dir/"
      cp "$icon/milkbrawl.png" "$dir/"
      # The window's class is its title, version included: the menu entry matches it to the running game.
      sed "s/@VERSION@/$version/g" release/linux/milkbrawl.desktop > "$dir/milkbrawl.desktop"
      cp release/linux/install-desktop-entry.sh "$dir/"
      chmod 755 "$dir/MilkBrawl" "$dir/install-desktop-entry.sh"
      papers "$dir"
      archive="$out/$name.tar.gz"
      rm -f "$archive"
      tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
      ;;
    win-*)
      mv "$pub/MilkBrawl.Desktop.exe" "$dir/MilkBrawl.exe"
      cp "$pub/raylib.dll" "$dir/"
      cp -r "$pub/assets" "$dir/"
      papers "$dir"
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$stage" && zip -q -r -9 -X "$archive" "$name")
      ;;
    osx-*)
      app="$dir/MilkBrawl.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      mv "$pub/MilkBrawl.Desktop" "$app/MacOS/MilkBrawl"
      cp "$pub/libraylib.dylib" "$app/MacOS/"
      # The game reads its font beside the program.
      cp -r "$pub/assets" "$app/MacOS/"
      cp "$icon/milkbrawl.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/g" release/macos/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      chmod 755 "$app/MacOS/MilkBrawl"
      papers "$dir"
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$stage" && zip -q -r -9 -X "$archive" "$name")
      ;;
  esac
  archives+=("$(basename "$archive")")
done

sums="MilkBrawl-$version-SHA256SUMS.txt"
(
  cd "$out"
  if command -v sha256sum >/dev/null; then sha256sum "${archives[@]}"; else shasum -a 256 "${archives[@]}"; fi
) > "$out/$sums"
rm -rf "$stage"
echo "release: in release/out:"
(cd "$out" && ls -l "${archives[@]}" "$sums" | awk '{ printf "  %10d  %s\n", $5, $9 }')
