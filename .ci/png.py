#!/usr/bin/env python3
"""Compares and judges the game's screenshots without any imaging library.

    png.py same A.png B.png   exit 0 when both hold the same pixels (else says where they first differ)
    png.py drawn A.png        exit 0 when the picture is no blank: many colours, none covering nearly all of it
"""
import struct
import sys
import zlib


def pixels(path):
    """Width, height and rows of 8-bit RGB or RGBA pixels, as the game's PNG writer and most others write them."""
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG")
    offset, idat, header = 8, bytearray(), None
    while offset < len(data):
        length, kind = struct.unpack(">I4s", data[offset:offset + 8])
        body = data[offset + 8:offset + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        offset += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise ValueError(f"{path}: only 8-bit RGB or RGBA without interlacing is read here")
    step = 3 if colour == 2 else 4
    raw, stride, rows, previous = zlib.decompress(bytes(idat)), width * step, [], bytearray(width * step)
    for y in range(height):
        start = y * (stride + 1)
        kind, row = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for x in range(stride):
            a = row[x - step] if x >= step else 0
            b = previous[x]
            c = previous[x - step] if x >= step else 0
            if kind == 1:
                row[x] = (row[x] + a) & 255
            elif kind == 2:
                row[x] = (row[x] + b) & 255
            elif kind == 3:
                row[x] = (row[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[x] = (row[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append([bytes(row[i:i + 3]) for i in range(0, stride, step)])
        previous = row
    return width, height, rows


def same(first, second):
    w1, h1, a = pixels(first)
    w2, h2, b = pixels(second)
    if (w1, h1) != (w2, h2):
        print(f"{first} is {w1}x{h1}, {second} is {w2}x{h2}")
        return 1
    for y in range(h1):
        if a[y] != b[y]:
            x = next(i for i in range(w1) if a[y][i] != b[y][i])
            print(f"{first} and {second} differ first at ({x}, {y}): {a[y][x].hex()} against {b[y][x].hex()}")
            return 1
    return 0


def drawn(path):
    width, height, rows = pixels(path)
    counts = {}
    for row in rows:
        for pixel in row:
            counts[pixel] = counts.get(pixel, 0) + 1
    commonest = max(counts.values()) / (width * height)
    if len(counts) < 64 or commonest > 0.9:
        print(f"{path} looks blank: {len(counts)} colours, the commonest on {commonest:.0%} of it")
        return 1
    return 0


if __name__ == "__main__":
    command, *files = sys.argv[1:]
    sys.exit(same(*files) if command == "same" else drawn(*files))
