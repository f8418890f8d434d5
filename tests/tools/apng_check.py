#!/usr/bin/env python3
"""Reads an animated (or plain) PNG with nothing but Python's zlib, checking every chunk's CRC, and
prints what it holds: size, frames, their delays, the text chunks. With --frame N --out FILE it
writes frame N as a plain PNG, for looking at."""
import json, struct, sys, zlib


def chunks(data):
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    pos = 8
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        crc, = struct.unpack(">I", data[pos + 8 + length:pos + 12 + length])
        assert zlib.crc32(kind + body) & 0xFFFFFFFF == crc, "bad CRC in " + kind.decode()
        yield kind.decode(), body
        pos += 12 + length


def unfilter(raw, w, h, bpp):
    stride = w * bpp
    out = bytearray(h * stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        row = raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)]
        for i in range(stride):
            a = out[y * stride + i - bpp] if i >= bpp else 0
            b = out[(y - 1) * stride + i] if y else 0
            c = out[(y - 1) * stride + i - bpp] if y and i >= bpp else 0
            if f == 0: p = 0
            elif f == 1: p = a
            elif f == 2: p = b
            elif f == 3: p = (a + b) // 2
            else:
                q = a + b - c; pa, pb, pc = abs(q - a), abs(q - b), abs(q - c)
                p = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
            out[y * stride + i] = (row[i] + p) & 0xFF
    return bytes(out)


def main():
    args = sys.argv[1:]
    path = args[0]
    data = open(path, "rb").read()
    w = h = ctype = 0
    frames, delays, text, seq = [], [], {}, []
    declared = None
    current = None
    for kind, body in chunks(data):
        if kind == "IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == "acTL":
            declared = struct.unpack(">I", body[:4])[0]
        elif kind == "fcTL":
            s, fw, fh, x, y, num, den = struct.unpack(">IIIIIHH", body[:24])
            seq.append(s)
            delays.append(num / (den or 100))
            current = bytearray(); frames.append(current)
        elif kind == "IDAT":
            if current is None:
                current = bytearray(); frames.append(current)
            current += body
        elif kind == "fdAT":
            seq.append(struct.unpack(">I", body[:4])[0])
            current += body[4:]
        elif kind == "tEXt":
            k, v = body.split(b"\0", 1); text[k.decode("latin-1")] = v.decode("latin-1")
    bpp = 3 if ctype == 2 else 4
    sizes = [len(zlib.decompress(bytes(f))) for f in frames]
    assert all(s == h * (w * bpp + 1) for s in sizes), "a frame's data is not the picture's size"
    assert seq == list(range(len(seq))), "sequence numbers out of order"
    print(json.dumps({"width": w, "height": h, "colour_type": ctype, "frames": len(frames), "declared_frames": declared,
                      "seconds": round(sum(delays), 3), "shortest_delay": min(delays) if delays else None,
                      "longest_delay": max(delays) if delays else None, "text": text}))
    if "--frame" in args:
        n = int(args[args.index("--frame") + 1])
        out = args[args.index("--out") + 1]
        pixels = unfilter(zlib.decompress(bytes(frames[n])), w, h, bpp)
        raw = b"".join(b"\0" + pixels[y * w * bpp:(y + 1) * w * bpp] for y in range(h))
        def chunk(k, b): return struct.pack(">I", len(b)) + k + b + struct.pack(">I", zlib.crc32(k + b) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, ctype, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw)) + chunk(b"IEND", b"")
        open(out, "wb").write(png)


main()
