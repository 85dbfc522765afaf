#!/usr/bin/env python3
"""Compares and judges the game's screenshots, read by Pillow (Debian's python3-pil, which .ci/run installs).

    png.py same A.png B.png   exit 0 when both hold the same pixels (else says where they first differ)
    png.py drawn A.png        exit 0 when the picture is no blank: many colours, none covering nearly all of it
"""
import sys

try:
    from PIL import Image, ImageChops
except ImportError:
    print("png.py needs Pillow (Debian's python3-pil), which .ci/run installs when it runs as root with apt")
    sys.exit(2)


def pixels(path):
    """The picture's colours, without its opacity: the screenshots are opaque."""
    with Image.open(path) as picture:
        if picture.format != "PNG":
            raise ValueError(f"{path} is not a PNG")
        return picture.convert("RGB")


def same(first, second):
    a, b = pixels(first), pixels(second)
    if a.size != b.size:
        print(f"{first} is {a.width}x{a.height}, {second} is {b.width}x{b.height}")
        return 1
    box = ImageChops.difference(a, b).getbbox()
    if box is None:
        return 0
    # The box's top row holds the first pixel that differs, row by row from the top left.
    y = box[1]
    x = next(i for i in range(box[0], box[2]) if a.getpixel((i, y)) != b.getpixel((i, y)))
    print(f"{first} and {second} differ first at ({x}, {y}): {bytes(a.getpixel((x, y))).hex()} against {bytes(b.getpixel((x, y))).hex()}")
    return 1


def drawn(path):
    picture = pixels(path)
    area = picture.width * picture.height
    counts = picture.getcolors(maxcolors=area)
    commonest = max(count for count, _ in counts) / area
    if len(counts) < 64 or commonest > 0.9:
        print(f"{path} looks blank: {len(counts)} colours, the commonest on {commonest:.0%} of it")
        return 1
    return 0


if __name__ == "__main__":
    command, *files = sys.argv[1:]
    sys.exit(same(*files) if command == "same" else drawn(*files))
