#!/usr/bin/env python3
"""Compares two folders of PNG screenshots pixel by pixel (8-bit RGB or RGBA, not interlaced).

Every PNG of the first folder must have a twin of the same name and size in the second, with the
same colour in every pixel. Prints one line per screen and exits 1 on any difference."""
import struct
import sys
import zlib
from pathlib import Path


def read_png(path):
    data = Path(path).read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG")
    pos, idat, width = 8, bytearray(), 0
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or interlace != 0 or colour not in (2, 6):
                raise ValueError(f"{path}: only 8-bit RGB or RGBA, not interlaced")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
        pos += 12 + length
    raw = zlib.decompress(bytes(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
            elif kind != 0:
                raise ValueError(f"{path}: filter {kind}")
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def differences(a, b):
    """Number of differing pixels and their bounding box, or None when the sizes differ."""
    wa, ha, ca, ra = a
    wb, hb, cb, rb = b
    if (wa, ha) != (wb, hb):
        return None
    count, box = 0, None
    for y in range(ha):
        if ra[y] == rb[y] and ca == cb:
            continue
        for x in range(wa):
            pa = ra[y][x * ca:x * ca + 3] + (ra[y][x * ca + 3:x * ca + 4] if ca == 4 else b"\xff")
            pb = rb[y][x * cb:x * cb + 3] + (rb[y][x * cb + 3:x * cb + 4] if cb == 4 else b"\xff")
            if pa != pb:
                count += 1
                box = (x, y, x, y) if box is None else (min(box[0], x), min(box[1], y), max(box[2], x), max(box[3], y))
    return count, box


def main(first, second):
    names = sorted(p.name for p in Path(first).glob("*.png"))
    if not names:
        print(f"no PNG in {first}")
        return 1
    failed = 0
    for name in names:
        other = Path(second) / name
        if not other.exists():
            print(f"{name}: missing in {second}")
            failed += 1
            continue
        d = differences(read_png(Path(first) / name), read_png(other))
        if d is None:
            print(f"{name}: sizes differ")
            failed += 1
        elif d[0]:
            print(f"{name}: {d[0]} pixels differ, within {d[1]}")
            failed += 1
        else:
            print(f"{name}: identical")
    return 1 if failed else 0


if __name__ == "__main__":
    if len(sys.argv) != 3:
        print("usage: compare.py FIRST SECOND", file=sys.stderr)
        sys.exit(2)
    sys.exit(main(sys.argv[1], sys.argv[2]))
