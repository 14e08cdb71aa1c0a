#!/usr/bin/env python3
"""Makes the frequency loops: one Ogg Vorbis file per `Audio` stem of the catalogue, and the
pyramid tone.

    python3 tools/audio/make_loops.py [--only STEM ...] [--jobs N]

Each stem needs a recipe in recipes.py. A loop is stereo, 44.1 kHz, quality 3, levelled to about
-27 dBFS RMS (a bed under the guide's voice, whose clips make_voices.py levels to about -9 dBFS
while speaking, so that at the player's voice volume of 0.3 speech stays above the tone; the
pyramid tone, heard on its own, -16 dBFS) and written to assets/<stem>.ogg.

How a loop is made seamless:
1. Its length in samples is a whole number of the encoder's long-block steps (1024 samples), near
   the recipe's length in seconds, and every tone and the swell complete a whole number of
   cycles in it. A tone therefore lands within 0.03 Hz of its recipe frequency (the exact value
   is printed).
2. Three periods are encoded in one stream; one period of packets is cut out of the middle
   (ogglib.cut_period), where the encoder has settled and repeats itself packet for packet.
   The signal is rotated before encoding so that the cut starts at the loop's phase 0, where all
   tones start at zero, so the first play starts without a click too.
3. The cut file is decoded again and checked: exactly one period long, sample for sample the
   middle of the long stream, level in range, and its last sample joins its first as smoothly
   as neighbouring samples inside the loop join.
Needs vorbis-tools (oggenc, oggdec, ogginfo).
"""
import argparse
import math
import multiprocessing
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import audiolib as A  # noqa: E402
import ogglib  # noqa: E402
from recipes import PYRAMID_TONE, RECIPES  # noqa: E402

FREQUENCY_RMS_DB = -27.0
PYRAMID_RMS_DB = -16.0
QUALITY = 3
HOP = 1024          # long-block step of the encoder at 44.1 kHz (blocks of 2048 samples)


def loop_samples(seconds):
    return round(seconds * A.RATE / HOP) * HOP


def cycles(freq, n_samples, what):
    k = round(freq * n_samples / A.RATE)
    if k <= 0:
        raise ValueError(f"{what}: {freq} Hz is too low for the loop")
    return k


def target_db(stem):
    return PYRAMID_RMS_DB if stem == PYRAMID_TONE else FREQUENCY_RMS_DB


def synthesize(stem, loop):
    """One period: (sample count, [left, right], the largest tone deviation in Hz)."""
    n_samples = loop_samples(loop.length)
    w = 2 * math.pi / n_samples
    channels, deviation = [], 0.0
    for ch in (0, 1):
        acc = [0.0] * n_samples
        for left, right, db in loop.partials:
            # the right ear's cycles are counted from the left's, so a binaural beat keeps its
            # own rounding and does not take on the rounding of both tones
            n = cycles(left, n_samples, stem)
            if ch == 1:
                n += round((right - left) * n_samples / A.RATE)
            f = left if ch == 0 else right
            deviation = max(deviation, abs(n * A.RATE / n_samples - f))
            amp = 10 ** (db / 20)
            acc = [a + amp * math.sin(w * ((n * i) % n_samples)) for i, a in enumerate(acc)]
        m = max(1, loop.swell_cycles)
        phase = 0.0 if ch == 0 else loop.swell_offset
        depth = loop.swell_depth
        acc = [a * (1.0 + depth * math.sin(w * ((m * i) % n_samples) + phase)) for i, a in enumerate(acc)]
        channels.append(acc)
    rms = math.sqrt(sum(x * x for c in channels for x in c) / (2 * n_samples))
    scale = 10 ** (target_db(stem) / 20) / rms
    return n_samples, [[x * scale for x in c] for c in channels], deviation


def encode_periods(channels, n, rotation, path, title):
    """Encodes three periods, the first output sample being the loop's sample -rotation."""
    rotated = [[c[(t - rotation) % n] for t in range(3 * n)] for c in channels]
    A.encode_pcm(A.to_pcm16(rotated), 2, path, QUALITY, title)
    with open(path, "rb") as f:
        return f.read()


def steady_packets(data, n):
    """(packet index, output start) of the audio packets whose output starts in the second period,
    a margin past its beginning, where the encoder has settled."""
    ends, _, _ = ogglib.output_ends(ogglib.read_packets(data))
    return [(j, e) for j, e in enumerate(ends) if n + 8 * HOP <= e < 2 * n]


def rotations(n):
    """Rotations to try: none first, then each sub-step offset the encoder's start may take
    (multiples of 64 samples), at a spread of whole steps."""
    yield 0
    for step in range(1, 12):
        for offset in (576, 704, 640, 512, 768, 448, 832, 0):
            yield (offset + 1024 * (8 + 37 * step)) % n


def make(stem):
    loop = RECIPES[stem]
    out = A.asset_path(stem)
    tmp = out + ".long.ogg"
    n, channels, deviation = synthesize(stem, loop)
    problems = []
    try:
        # The encoder's first blocks depend a little on how the signal starts, and with them
        # where packet outputs begin within a block step. Rotations are tried until one steady
        # packet's output begins at the loop's phase 0, where every tone starts at zero.
        k, tried = None, []
        for rotation in rotations(n):
            data = encode_periods(channels, n, rotation, tmp, stem)
            steady = steady_packets(data, n)
            tried.append(rotation)
            k = next((j for j, e in steady if e % n == rotation), None)
            if k is not None or len(tried) >= 32:
                break
        if k is None:
            problems.append(f"no rotation put a packet start at phase 0 (tried {len(tried)})")
            k = steady[0][0]
        cut, start = ogglib.cut_period(data, k, n, A.serial_for(stem))
        with open(out + ".tmp", "wb") as f:
            f.write(cut)
        os.replace(out + ".tmp", out)
        long_decoded = A.decode(tmp)
    finally:
        if os.path.exists(tmp):
            os.remove(tmp)
    decoded = A.decode(out)
    if len(decoded) != 2 or len(decoded[0]) != n:
        problems.append(f"decoded {len(decoded)} channels of {len(decoded[0])} samples, expected {n}")
    elif any(decoded[c] != long_decoded[c][start:start + n] for c in range(2)):
        problems.append("the cut does not decode to the middle of the long stream")
    elif max(abs(decoded[c][0]) for c in range(2)) > 0.02:
        problems.append("the loop does not start near zero")
    level = A.rms_db(decoded)
    if abs(level - target_db(stem)) > 1.0:
        problems.append(f"level {level:.1f} dBFS")
    seam, inner = A.seam_report(decoded)
    if seam > A.SEAM_FACTOR * inner:
        problems.append(f"seam curvature {seam:.5f} against {inner:.5f} inside")
    peak = max(abs(x) for c in decoded for x in c)
    line = (f"{stem}: {n / A.RATE:.3f} s, tones within {deviation:.3f} Hz, {level:.1f} dBFS RMS, "
            f"peak {peak:.2f}, seam {seam:.5f} (inside {inner:.5f}), "
            f"{os.path.getsize(out) // 1024} KiB  [{loop.notes}]")
    return stem, line, problems


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--only", nargs="*", help="stems to make (default: all)")
    ap.add_argument("--jobs", type=int, default=max(1, min(8, os.cpu_count() or 1)))
    args = ap.parse_args()
    A.require("oggenc", "oggdec", "ogginfo")

    stems = []
    for row in A.read_catalogue_rows():
        if row["Audio"] and row["Audio"] not in stems:
            stems.append(row["Audio"])
    missing = [s for s in stems if s not in RECIPES]
    if missing:
        sys.exit("make_loops: no recipe for " + ", ".join(missing) + " (add them to tools/audio/recipes.py)")
    unused = [s for s in RECIPES if s not in stems and s != PYRAMID_TONE]
    if unused:
        print("make_loops: recipes no entry uses: " + ", ".join(unused))
    stems.append(PYRAMID_TONE)
    if args.only:
        stems = [s for s in stems if s in args.only]

    failed = False
    with multiprocessing.Pool(args.jobs) as pool:
        for stem, line, problems in pool.imap(make, stems):
            print(line)
            for p in problems:
                print(f"  FAILED: {p}")
                failed = True
    if failed:
        sys.exit("make_loops: some loops failed their checks")
    print(f"make_loops: {len(stems)} loops written under assets/")


if __name__ == "__main__":
    main()
