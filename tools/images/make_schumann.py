#!/usr/bin/env python3
"""Draws the Schumann resonance chart the content server publishes.

    python3 tools/images/make_schumann.py

Output:
    content/charts/schumann.png   1280 x 600 RGB: a spectrogram of the Earth's resonance bands

The picture reads like the charts of a monitoring station: time runs left to right over the last
three days (UTC hours marked every six hours), frequency runs up from 0 to 40 Hz, and the colour
is the signal's strength, from deep blue through green and yellow to white. The five resonance
bands (7.83, 14.3, 20.8, 27.3 and 33.8 Hz) drift a little, grow stronger in the daytime of the
storm belts, and carry short bright bursts of lightning activity over a noisy background. Only
the Python standard library is used (zlib for the PNG), and the noise is seeded, so the file is
the same on every run.
"""
import math
import os
import random
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "charts", "schumann.png")

W, H = 1280, 600
LEFT, RIGHT, TOP, BOTTOM = 96, 24, 44, 46          # plot margins
PW, PH = W - LEFT - RIGHT, H - TOP - BOTTOM
HOURS = 72
MAX_HZ = 40.0
BANDS = [(7.83, 1.00, 0.55), (14.3, 0.78, 0.70), (20.8, 0.62, 0.85), (27.3, 0.48, 1.0), (33.8, 0.36, 1.1)]

GLYPHS = {
    "0": ["01110", "10001", "10011", "10101", "11001", "10001", "01110"],
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    "2": ["01110", "10001", "00001", "00010", "00100", "01000", "11111"],
    "3": ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
    "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    "5": ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
    "6": ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
    "7": ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
    "8": ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
    "9": ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "C": ["01110", "10001", "10000", "10000", "10000", "10001", "01110"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "G": ["01110", "10001", "10000", "10111", "10001", "10001", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["01110", "00100", "00100", "00100", "00100", "00100", "01110"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "Z": ["11111", "00001", "00010", "00100", "01000", "10000", "11111"],
    "-": ["00000", "00000", "00000", "11111", "00000", "00000", "00000"],
    ":": ["00000", "00100", "00100", "00000", "00100", "00100", "00000"],
    ".": ["00000", "00000", "00000", "00000", "00000", "00110", "00110"],
    " ": ["00000"] * 7,
}


def colormap(v):
    """Signal strength 0..1 to RGB: deep blue, blue, green, yellow, white."""
    stops = [(0.0, (4, 8, 40)), (0.25, (10, 40, 140)), (0.5, (20, 170, 120)), (0.75, (240, 220, 40)), (1.0, (255, 255, 255))]
    v = max(0.0, min(1.0, v))
    for (a, ca), (b, cb) in zip(stops, stops[1:]):
        if v <= b:
            t = (v - a) / (b - a)
            return tuple(int(ca[i] + (cb[i] - ca[i]) * t) for i in range(3))
    return stops[-1][1]


def smooth_noise(n, scale, rnd):
    """1-D value noise of n samples with features about `scale` samples apart."""
    knots = [rnd.random() for _ in range(n // scale + 3)]
    out = []
    for i in range(n):
        x = i / scale
        k = int(x)
        t = x - k
        t = t * t * (3 - 2 * t)
        out.append(knots[k] * (1 - t) + knots[k + 1] * t)
    return out


def main():
    rnd = random.Random(7830)
    px = bytearray(W * H * 3)

    def put(x, y, c):
        if 0 <= x < W and 0 <= y < H:
            o = (y * W + x) * 3
            px[o:o + 3] = bytes(c)

    bg = (3, 4, 11)
    for i in range(W * H):
        px[i * 3:i * 3 + 3] = bytes(bg)

    drift = [smooth_noise(PW, 90, rnd) for _ in BANDS]
    activity = smooth_noise(PW, 40, rnd)
    bursts = [0.0] * PW
    for _ in range(14):
        c = rnd.randrange(PW)
        w = rnd.uniform(2, 9)
        a = rnd.uniform(0.15, 0.45)
        for x in range(max(0, c - 30), min(PW, c + 30)):
            bursts[x] += a * math.exp(-((x - c) / w) ** 2)

    for x in range(PW):
        hour = x / PW * HOURS
        # stronger while the big storm belts (Africa, the Americas, south-east Asia) are in daylight
        day = 0.5 + 0.5 * math.cos((hour % 24 - 15) / 24 * 2 * math.pi)
        strength = 0.55 + 0.3 * day + 0.25 * activity[x]
        for y in range(PH):
            hz = (PH - 1 - y) / (PH - 1) * MAX_HZ
            v = 0.12 + 0.1 * rnd.random() + 0.08 * (1 - hz / MAX_HZ)
            for (f, amp, width), d in zip(BANDS, drift):
                centre = f + (d[x] - 0.5) * 0.9
                v += amp * strength * math.exp(-((hz - centre) / (width * (0.8 + 0.4 * day))) ** 2) * 0.62
            v += bursts[x] * (0.6 + 0.4 * math.exp(-hz / 25))
            put(LEFT + x, TOP + y, colormap(v))

    grid = (120, 200, 255)
    for hz in range(0, 41, 5):
        y = TOP + round((1 - hz / MAX_HZ) * (PH - 1))
        for x in range(LEFT - 6, LEFT):
            put(x, y, grid)
        for x in range(LEFT, LEFT + PW, 6):
            o = (y * W + x) * 3
            px[o:o + 3] = bytes(min(255, (px[o + i] + grid[i]) // 2) for i in range(3))
        text(put, f"{hz}", LEFT - 12 - 12 * len(str(hz)), y - 7, 2, (159, 176, 208))
    for h in range(0, HOURS + 1, 6):
        x = LEFT + round(h / HOURS * (PW - 1))
        for y in range(TOP + PH, TOP + PH + 6):
            put(x, y, grid)
        label = f"{h % 24:02d}:00"
        text(put, label, x - len(label) * 6, TOP + PH + 12, 2, (159, 176, 208))
    text(put, "SCHUMANN RESONANCE  -  SPECTROGRAM  0-40 HZ  -  UTC", LEFT, 12, 2, (234, 242, 255))
    text(put, "HZ", 14, TOP + PH // 2 - 7, 2, (159, 176, 208))

    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    write_png(OUT, W, H, px)
    print(f"make_schumann: wrote {OUT} ({os.path.getsize(OUT)} bytes)")


def text(put, s, x, y, size, colour):
    for ch in s:
        g = GLYPHS.get(ch.upper(), GLYPHS[" "])
        for row, bits in enumerate(g):
            for col, bit in enumerate(bits):
                if bit == "1":
                    for dy in range(size):
                        for dx in range(size):
                            put(x + col * size + dx, y + row * size + dy, colour)
        x += 6 * size


def write_png(path, w, h, rgb):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        raw += rgb[y * w * 3:(y + 1) * w * 3]

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    tmp = path + ".tmp"
    with open(tmp, "wb") as f:
        f.write(png)
    os.replace(tmp, path)


if __name__ == "__main__":
    main()
