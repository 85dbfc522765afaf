#!/bin/sh
# Puts Cookie Carver into this user's application menu, with its icon, pointing at this folder.
# No root needed. Run it again after moving the folder; "--remove" takes the entry and icons out again.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
entry="$data/applications/cookie-carver.desktop"
sizes="16 24 32 48 64 128 256 512"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for size in $sizes; do
        rm -f "$data/icons/hicolor/${size}x${size}/apps/cookie-carver.png"
    done
    echo "Cookie Carver was taken out of the application menu."
    exit 0
fi

case "$here" in
    *"
"*) echo "The folder's path holds a line break, which a desktop entry cannot name; move the folder." >&2; exit 1 ;;
esac

for size in $sizes; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/assets/icon/cookie-carver-$size.png" "$data/icons/hicolor/${size}x${size}/apps/cookie-carver.png"
done

# Exec takes the program in double quotes, with \ " ` $ escaped, and the file's own string escaping
# doubles every backslash once more; a literal % is written %%.
program=$(printf '%s/CookieCarver' "$here" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
mkdir -p "$data/applications"
temp="$entry.$$.tmp"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$program" | sed 's/[|&\\]/\\&/g')\"|" \
    -e "/^TryExec=/d" \
    "$here/cookie-carver.desktop" > "$temp"
mv -f "$temp" "$entry"

if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$data/applications" >/dev/null 2>&1 || true
fi

echo "Cookie Carver is in the application menu (entry: $entry)."
