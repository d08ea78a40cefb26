#!/usr/bin/env python3
"""Tiles the course shots (levelN-0.png, levelN-finish.png) into one contact sheet PNG.

Rows are the five settings, three levels each; every level shows its start then its finish.
Plain Python (zlib only): reads 8-bit RGB/RGBA PNGs, halves them twice, writes one RGB PNG.
"""
import struct
import sys
import zlib
from pathlib import Path

SCALE = 4          # each shot shrinks to a quarter of its width and height
LEVELS_PER_ROW = 3


def read_png(path):
    data = Path(path).read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit RGB/RGBA, not interlaced")
            bpp = 3 if ctype == 2 else 4
        elif kind == b"IDAT":
            idat += body
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if f == 1:
                line[x] = (line[x] + a) & 255
            elif f == 2:
                line[x] = (line[x] + b) & 255
            elif f == 3:
                line[x] = (line[x] + ((a + b) >> 1)) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def shrink(png):
    width, height, bpp, rows = png
    w, h = width // SCALE, height // SCALE
    out = []
    for y in range(h):
        src = rows[y * SCALE + SCALE // 2]
        line = bytearray(w * 3)
        for x in range(w):
            i = (x * SCALE + SCALE // 2) * bpp
            line[x * 3:x * 3 + 3] = src[i:i + 3]
        out.append(line)
    return w, h, out


def write_png(path, width, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, len(rows), 8, 2, 0, 0, 0)
    Path(path).write_bytes(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def main(folder, out):
    tiles = {}
    for level in range(1, 16):
        for where in ("0", "finish"):
            p = Path(folder) / f"level{level}-{where}.png"
            tiles[(level, where)] = shrink(read_png(p)) if p.exists() else None
    tw, th = next((t[0], t[1]) for t in tiles.values() if t)
    gap = 4
    cols = LEVELS_PER_ROW * 2
    width = cols * tw + (cols - 1) * gap
    rows = []
    for r in range(5):
        for y in range(th):
            line = bytearray()
            for c in range(cols):
                level, where = r * LEVELS_PER_ROW + c // 2 + 1, ("0", "finish")[c % 2]
                t = tiles[(level, where)]
                line += t[2][y] if t else bytearray(tw * 3)
                if c + 1 < cols:
                    line += bytearray(b"\xff\xff\xff" * gap) if c % 2 else bytearray(gap * 3)
            rows.append(line)
        if r < 4:
            rows.extend(bytearray(b"\xff\xff\xff" * (width // 1)) for _ in range(gap))
    write_png(out, width, rows)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
