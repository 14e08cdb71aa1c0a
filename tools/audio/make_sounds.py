#!/usr/bin/env python3
"""Makes the short interface sounds: three star songs and the soft button clicks.

    python3 tools/audio/make_sounds.py

Output (assets/Sounds/):
    StarSong01.ogg .. StarSong03.ogg      short chimes played when the Earth view returns
    ButtonOpen01.ogg, ButtonOpen02.ogg    soft clicks for buttons that open or confirm
    ButtonClose01.ogg, ButtonClose02.ogg  soft, lower clicks for buttons that close or go back
A chime is a few bell notes of a pentatonic scale, each a handful of slowly decaying partials,
placed a little left or right, under a sox room reverb. A click is a very short sine blip with a
fast decay and a gentle pitch glide, low-passed so that it stays soft.
Needs sox and vorbis-tools.
"""
import math
import os
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import audiolib as A  # noqa: E402

# bell partials: (ratio to the note, gain, decay time constant in seconds)
BELL = [(1.0, 1.0, 1.1), (2.0, 0.35, 0.7), (3.0, 0.18, 0.45), (4.16, 0.08, 0.3), (5.43, 0.05, 0.2)]

# Pentatonic notes in Hz (C major pentatonic around C5..C6)
C5, D5, E5, G5, A5, C6, D6, E6 = 523.25, 587.33, 659.26, 783.99, 880.0, 1046.5, 1174.66, 1318.5

STAR_SONGS = {
    # name: [(start s, note Hz, gain, pan -1..1)]
    "Sounds/StarSong01": [(0.00, G5, 0.8, -0.4), (0.28, C6, 0.7, 0.1), (0.56, E6, 0.6, 0.5), (1.10, D6, 0.35, 0.2)],
    "Sounds/StarSong02": [(0.00, E5, 0.8, 0.4), (0.32, G5, 0.7, 0.0), (0.64, A5, 0.6, -0.3), (0.96, C6, 0.5, -0.5)],
    "Sounds/StarSong03": [(0.00, C6, 0.7, 0.0), (0.22, A5, 0.6, -0.35), (0.44, E5, 0.55, 0.35), (0.66, G5, 0.5, -0.1),
                          (1.30, C5, 0.35, 0.0)],
}
STAR_SECONDS = 4.0

# name: (start Hz, end Hz, decay s, length s)
CLICKS = {
    "Sounds/ButtonOpen01": (1320.0, 1480.0, 0.018, 0.16),
    "Sounds/ButtonOpen02": (1180.0, 1320.0, 0.022, 0.16),
    "Sounds/ButtonClose01": (980.0, 820.0, 0.020, 0.16),
    "Sounds/ButtonClose02": (880.0, 740.0, 0.024, 0.16),
}


def star_song(notes):
    n = int(STAR_SECONDS * A.RATE)
    left, right = [0.0] * n, [0.0] * n
    for start, note, gain, pan in notes:
        s0 = int(start * A.RATE)
        lg, rg = math.cos((pan + 1) * math.pi / 4), math.sin((pan + 1) * math.pi / 4)
        for ratio, g, tau in BELL:
            w = 2 * math.pi * note * ratio / A.RATE
            for i in range(n - s0):
                t = i / A.RATE
                # 4 ms attack so the strike is soft, then an exponential ring
                env = min(1.0, t / 0.004) * math.exp(-t / tau)
                if env < 1e-4 and t > 0.01:
                    break
                v = gain * g * env * math.sin(w * i)
                left[s0 + i] += v * lg
                right[s0 + i] += v * rg
    return [left, right]


def click(f0, f1, decay, seconds):
    n = int(seconds * A.RATE)
    out, phase = [], 0.0
    for i in range(n):
        t = i / A.RATE
        f = f1 + (f0 - f1) * math.exp(-t / 0.03)
        phase += 2 * math.pi * f / A.RATE
        env = min(1.0, t / 0.0015) * math.exp(-t / decay)
        out.append(0.6 * env * math.sin(phase))
    return [out]


def write(name, channels, effects):
    out = A.asset_path(name)
    with tempfile.TemporaryDirectory() as tmp:
        raw = os.path.join(tmp, "raw.wav")
        wav = os.path.join(tmp, "out.wav")
        pcm = A.to_pcm16(channels)
        subprocess.run(["sox", "-R", "-D", "-t", "raw", "-r", str(A.RATE), "-e", "signed", "-b", "16",
                        "-c", str(len(channels)), "-L", "-", raw], input=pcm, check=True)
        subprocess.run(["sox", "-R", "-D", raw, "-b", "16", wav] + effects, check=True)
        A.encode_wav(wav, out, 4, name)
    return f"{name}: {os.path.getsize(out) // 1024} KiB"


def main():
    A.require("sox", "oggenc")
    for name, notes in STAR_SONGS.items():
        print(write(name, star_song(notes),
                    ["gain", "-10", "reverb", "45", "40", "80", "100", "20", "-2", "fade", "t", "0", str(STAR_SECONDS), "0.8",
                     "norm", "-6"]))
    for name, (f0, f1, decay, seconds) in CLICKS.items():
        print(write(name, click(f0, f1, decay, seconds),
                    ["gain", "-6", "lowpass", "3500", "reverb", "15", "60", "20", "100", "0", "-8", "fade", "t", "0",
                     str(seconds), "0.05", "norm", "-12"]))
    print(f"make_sounds: {len(STAR_SONGS)} star songs and {len(CLICKS)} button sounds under assets/Sounds/")


if __name__ == "__main__":
    main()
