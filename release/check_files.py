#!/usr/bin/env python3
"""Checks of the release archives that need no program run.

  check_files.py png FILE             the picture is not blank (many colours, not one flat tone)
  check_files.py pe FILE [icon]       a 64-bit x86 Windows executable (with an icon resource)
  check_files.py macho FILE           a 64-bit ARM macOS executable
  check_files.py elf FILE             a 64-bit x86 Linux executable
"""
import struct, sys, zlib

def png_colours(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    pos, idat, w = 8, b"", 0
    while pos < len(data):
        size, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + size]
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
            assert depth == 8 and ctype in (2, 6), f"unexpected PNG format {depth}/{ctype}"
            bpp = 3 if ctype == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + size
    raw, stride = zlib.decompress(idat), w * bpp
    prev, colours, row_at = bytearray(stride), set(), 0
    for y in range(h):
        f, line = raw[row_at], bytearray(raw[row_at + 1:row_at + 1 + stride])
        row_at += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b, c = prev[x], (prev[x - bpp] if x >= bpp else 0)
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        for x in range(0, stride, bpp * 4):
            colours.add(bytes(line[x:x + 3]))
        prev = line
    return w, h, len(colours)

def pe(path, want_icon):
    d = open(path, "rb").read()
    assert d[:2] == b"MZ", "no MZ header"
    at = struct.unpack_from("<I", d, 0x3C)[0]
    assert d[at:at + 4] == b"PE\0\0", "no PE header"
    machine, sections = struct.unpack_from("<HH", d, at + 4)
    assert machine == 0x8664, f"machine {machine:#x}, not x64"
    opt_size = struct.unpack_from("<H", d, at + 20)[0]
    opt = at + 24
    assert struct.unpack_from("<H", d, opt)[0] == 0x20B, "not PE32+"
    if not want_icon:
        return "PE32+ x64"
    rva = struct.unpack_from("<I", d, opt + 112 + 2 * 8)[0]
    table = opt + opt_size
    def offset(r):
        for i in range(sections):
            vsize, va, rsize, raw = struct.unpack_from("<IIII", d, table + 40 * i + 8)
            if va <= r < va + max(vsize, rsize): return r - va + raw
        raise AssertionError("resource table outside the sections")
    base = offset(rva)
    named, ids = struct.unpack_from("<HH", d, base + 12)
    types = {struct.unpack_from("<I", d, base + 16 + 8 * i)[0] for i in range(named + ids)}
    assert {3, 14} <= types, f"no icon resources (types {sorted(types)})"
    return "PE32+ x64 with an icon"

def macho(path):
    d = open(path, "rb").read(8)
    magic, cpu = struct.unpack("<II", d)
    assert magic == 0xFEEDFACF, f"magic {magic:#x}, not 64-bit Mach-O"
    assert cpu == 0x0100000C, f"cpu {cpu:#x}, not arm64"
    return "Mach-O arm64"

def elf(path):
    d = open(path, "rb").read(20)
    assert d[:4] == b"\x7fELF" and d[4] == 2, "not a 64-bit ELF"
    assert struct.unpack_from("<H", d, 18)[0] == 62, "not x86-64"
    return "ELF x86-64"

kind, path = sys.argv[1], sys.argv[2]
try:
    if kind == "png":
        w, h, n = png_colours(path)
        assert n >= 64, f"{w}x{h} with only {n} colours: blank"
        print(f"{path}: {w}x{h}, {n} colours (sampled)")
    elif kind == "pe": print(f"{path}: {pe(path, 'icon' in sys.argv[3:])}")
    elif kind == "macho": print(f"{path}: {macho(path)}")
    elif kind == "elf": print(f"{path}: {elf(path)}")
except AssertionError as e:
    sys.exit(f"{path}: {e}")
