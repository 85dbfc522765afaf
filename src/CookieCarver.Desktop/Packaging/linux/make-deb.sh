#!/bin/sh
# Builds out/cookie-carver_VERSION_amd64.deb from the linux-x64 release; publish that first:
#   dotnet publish src/CookieCarver.Desktop -c Release -r linux-x64
#   bash src/CookieCarver.Desktop/Packaging/linux/make-deb.sh [RELEASE-FOLDER]
# The game goes to /usr/lib/cookie-carver, the command to /usr/bin/cookie-carver, the menu entry, icons,
# AppStream metainfo and manual page to /usr/share. COOKIE_CARVER_MAINTAINER names the package's maintainer.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../../.." && pwd)
release=${1:-"$root/out/CookieCarver-linux-x64"}
maintainer=${COOKIE_CARVER_MAINTAINER:-"Cookie Carver <games@cookie-carver.example>"}
if [ ! -x "$release/CookieCarver" ] || [ ! -f "$release/libraylib.so" ]; then
    echo "No linux-x64 release in $release: run 'dotnet publish src/CookieCarver.Desktop -c Release -r linux-x64' first." >&2
    exit 1
fi

# The version is the one the program itself reports ("Cookie Carver 1.0.0").
version=$("$release/CookieCarver" --version | awk '{ print $NF }')
case "$version" in
    [0-9]*) ;;
    *) echo "The program did not report its version (it said '$version')." >&2; exit 1 ;;
esac

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
umask 022
lib="$stage/usr/lib/cookie-carver"
doc="$stage/usr/share/doc/cookie-carver"
mkdir -p "$lib" "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/metainfo" \
    "$stage/usr/share/man/man6" "$doc" "$stage/DEBIAN"

cp "$release/CookieCarver" "$lib/CookieCarver"
cp -R "$release/assets" "$lib/assets"
# Raylib comes with its symbols; the package ships the library without them.
strip --strip-unneeded --remove-section=.comment -o "$lib/libraylib.so" "$release/libraylib.so"
chmod 0644 "$lib/libraylib.so"
ln -s ../lib/cookie-carver/CookieCarver "$stage/usr/bin/cookie-carver"

sed -e 's|^Exec=.*|Exec=cookie-carver|' -e 's|^TryExec=.*|TryExec=cookie-carver|' \
    "$here/cookie-carver.desktop" > "$stage/usr/share/applications/cookie-carver.desktop"
for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$stage/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "$release/assets/icon/cookie-carver-$size.png" "$stage/usr/share/icons/hicolor/${size}x${size}/apps/cookie-carver.png"
done
cp "$here/deb/cookie-carver.metainfo.xml" "$stage/usr/share/metainfo/cookie-carver.metainfo.xml"
gzip -9n < "$here/deb/cookie-carver.6" > "$stage/usr/share/man/man6/cookie-carver.6.gz"
cp "$here/deb/copyright" "$doc/copyright"
mkdir -p "$stage/usr/share/lintian/overrides"
cp "$here/deb/lintian-overrides" "$stage/usr/share/lintian/overrides/cookie-carver"
gzip -9n < "$here/deb/changelog" > "$doc/changelog.gz"
for notices in THIRD-PARTY-NOTICES.md dotnet-THIRD-PARTY-NOTICES.txt; do
    [ -f "$release/$notices" ] && cp "$release/$notices" "$doc/$notices"
done

# Every file the same for everyone: rw-r--r--, programs and folders rwxr-xr-x, owned by root (dpkg-deb).
find "$stage" -type d -exec chmod 0755 {} +
find "$stage" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/CookieCarver"

# The libraries the game opens: the C library (from the programs' own symbol versions), and, opened by
# name at run time so no tool sees them, OpenGL and X11 for the window (GLFW), ALSA for sound (miniaudio)
# and ICU for text (.NET). docs/requirements.md lists them for every system.
glibc=$(objdump -T "$lib/CookieCarver" "$lib/libraylib.so" | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -uV | tail -n 1)
depends="libc6 (>= $glibc), libgl1, libx11-6, libxcursor1, libxi6, libxinerama1, libxrandr2"
depends="$depends, libasound2 | libasound2t64, libicu72 | libicu74 | libicu76 | libicu71 | libicu70 | libicu67"
size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)

cat > "$stage/DEBIAN/control" <<CONTROL
Package: cookie-carver
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $size
Depends: $depends
Recommends: libpulse0
Section: games
Priority: optional
Description: carve the shape out of a brittle cookie with a needle
 A casual game in a portrait window. Drag the needle across a brittle cookie:
 every piece it touches breaks. Chip away the outer pieces and keep the shape in
 the middle whole. Broken outer pieces pay coins, coins unlock new needles, and
 every level brings a new, finer shape; any picture or SVG outline can become a
 cookie of its own.
CONTROL
(cd "$stage" && find usr -type f -exec md5sum {} + | sort -k 2) > "$stage/DEBIAN/md5sums"
chmod 0644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums"

mkdir -p "$root/out"
package="$root/out/cookie-carver_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$package" >/dev/null
echo "$package"
