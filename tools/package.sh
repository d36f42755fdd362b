#!/usr/bin/env bash
# Builds what a player installs: a self-contained linux-x64 build compiled ahead of time (no .NET needed), as
#   dist/redline-VERSION-linux-x64.tar.gz   unpack anywhere, run ./redline
#   dist/redline_VERSION_amd64.deb          installs /usr/bin/redline and its menu entry
# Usage: tools/package.sh [OUTPUT_DIR]   (default dist/). Needs the .NET SDK, clang or gcc, dpkg-deb.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=$(realpath -m "${1:-dist}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Native compilation links with the system's C toolchain.
if ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
  echo "package: a C compiler and linker (clang or gcc) is needed to compile the game ahead of time" >&2
  exit 1
fi

echo "package: compiling the game ahead of time" >&2
dotnet publish src/Redline.Desktop -c Release -r linux-x64 -v quiet -nologo -o "$work/publish" >&2
rm -f "$work/publish"/*.dbg "$work/publish"/*.pdb

version=$("$work/publish/redline" --version | awk '{print $2}')
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]]; then
  echo "package: redline --version printed \"$version\", not a version" >&2
  exit 1
fi

# The tree shared by the tarball and the package: the launcher, the game, the menu entry, the icon, the licences.
name="redline-$version-linux-x64"
tree="$work/$name"
mkdir -p "$tree/game" "$tree/share/applications" "$tree/share/icons/hicolor/256x256/apps" "$tree/licences"
cp -a "$work/publish/." "$tree/game/"
install -m 755 packaging/launcher.sh "$tree/redline"
install -m 644 packaging/redline.desktop "$tree/share/applications/redline.desktop"
"$tree/game/redline" --make-icon "$tree/share/icons/hicolor/256x256/apps/redline.png"
install -m 644 packaging/THIRD-PARTY-NOTICES.txt packaging/zlib.txt packaging/MS-PL.txt "$tree/licences/"
install -m 644 content/fonts/LICENSE "$tree/licences/fonts-LICENSE"
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
install -m 644 "$dotnet_root/LICENSE.txt" "$tree/licences/dotnet-LICENSE.txt"
install -m 644 "$dotnet_root/ThirdPartyNotices.txt" "$tree/licences/dotnet-THIRD-PARTY-NOTICES.txt"
install -m 644 README.md "$tree/README.md"
chmod -R u+rwX,go+rX,go-w "$tree"

mkdir -p "$out"
tarball="$out/$name.tar.gz"
tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$tarball" "$name"

# The Debian package: the same tree under /usr/lib/redline, the launcher linked into /usr/bin.
deb="$work/deb"
mkdir -p "$deb/DEBIAN" "$deb/usr/lib/redline" "$deb/usr/bin" "$deb/usr/share/doc/redline"
cp -a "$tree/game" "$tree/redline" "$deb/usr/lib/redline/"
cp -a "$tree/share/." "$deb/usr/share/"
ln -s ../lib/redline/redline "$deb/usr/bin/redline"
cat "$tree/licences/THIRD-PARTY-NOTICES.txt" > "$deb/usr/share/doc/redline/copyright"
for f in zlib.txt MS-PL.txt fonts-LICENSE dotnet-LICENSE.txt dotnet-THIRD-PARTY-NOTICES.txt; do
  { echo; echo "---- $f"; cat "$tree/licences/$f"; } >> "$deb/usr/share/doc/redline/copyright"
done

# The C library the binaries link against, as the Debian tools read it; the window and sound libraries are opened
# at run time, so they are declared by name.
mkdir -p "$work/shlibs/debian"
printf 'Source: redline\n\nPackage: redline\nArchitecture: amd64\n' > "$work/shlibs/debian/control"
libc=$(cd "$work/shlibs" && dpkg-shlibdeps -O "$deb/usr/lib/redline/game/redline" "$deb/usr/lib/redline/game/libraylib.so" 2>/dev/null \
  | sed -n 's/^shlibs:Depends=//p')
depends="${libc:-libc6}, libgl1, libgl1-mesa-dri, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1"
size=$(du -sk "$deb/usr" | cut -f1)
cat > "$deb/DEBIAN/control" <<CONTROL
Package: redline
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: Redline developers <redline@localhost>
Installed-Size: $size
Depends: $depends
Recommends: libasound2t64 | libasound2
Description: arcade racing game
 Pick one of six cars and one of four tracks, or the timed challenge, and race
 five computer-driven cars over two laps: countdown and start lights, live
 position, race clock, overhead map, and a results screen that unlocks the next
 level. Plays with the keyboard, the mouse or a gamepad.
CONTROL
debfile="$out/redline_${version}_amd64.deb"
dpkg-deb --root-owner-group --build "$deb" "$debfile" >/dev/null

echo "$tarball"
echo "$debfile"
