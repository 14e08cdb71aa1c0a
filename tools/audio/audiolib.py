"""Shared helpers of the audio scripts: tool checks, PCM buffers, Ogg Vorbis encoding and decoding.

Sound is made as lists of floats (-1..1) per channel at 44.1 kHz, written as 16-bit PCM and encoded
by oggenc (vorbis-tools). Effects and measurements use sox. Stream serial numbers come from the
file name, so running a script twice gives the same bytes with the same encoder.
"""
import array
import math
import os
import re
import shutil
import subprocess
import sys
import zlib

RATE = 44100
HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
CATALOGUE = os.path.join(ROOT, "content", "QRV", "uploads", "Activations.csv")

INSTALL_HINT = ("install them with:  sudo apt-get update && "
                "sudo apt-get install -y sox libsox-fmt-all espeak-ng vorbis-tools")


def require(*tools):
    """Stops with an install hint when one of the command-line tools is missing."""
    missing = [t for t in tools if shutil.which(t) is None]
    if missing:
        sys.exit(f"{os.path.basename(sys.argv[0])}: missing {', '.join(missing)}; {INSTALL_HINT}")


def asset_path(stem):
    """The packaged file of a clip name: assets/<stem>.ogg, refusing names that leave the folder."""
    path = os.path.normpath(os.path.join(ASSETS, stem + ".ogg"))
    if not path.startswith(ASSETS + os.sep):
        sys.exit(f"clip name leaves the assets folder: {stem!r}")
    return path


def serial_for(name):
    return zlib.crc32(name.encode("utf-8")) & 0x7FFFFFFF


def to_pcm16(channels):
    """Interleaves float channels into little-endian 16-bit PCM bytes (rounded, clipped)."""
    n = len(channels[0])
    out = array.array("h", bytes(2 * n * len(channels)))
    k = len(channels)
    for c, data in enumerate(channels):
        out[c::k] = array.array("h", (max(-32768, min(32767, int(round(x * 32767.0)))) for x in data))
    if sys.byteorder != "little":
        out.byteswap()
    return out.tobytes()


def encode_pcm(pcm, channels, out_path, quality, title):
    """Encodes 16-bit PCM at 44.1 kHz into an Ogg Vorbis file, atomically."""
    os.makedirs(os.path.dirname(out_path), exist_ok=True)
    tmp = out_path + ".tmp"
    cmd = ["oggenc", "--quiet", "-r", "-B", "16", "-C", str(channels), "-R", str(RATE),
           "--raw-endianness", "0", "-q", str(quality), "-s", str(serial_for(title)),
           "-a", "Sonavera", "-t", title, "-o", tmp, "-"]
    subprocess.run(cmd, input=pcm, check=True)
    os.replace(tmp, out_path)


def encode_wav(wav_path, out_path, quality, title):
    os.makedirs(os.path.dirname(out_path), exist_ok=True)
    tmp = out_path + ".tmp"
    cmd = ["oggenc", "--quiet", "-q", str(quality), "-s", str(serial_for(title)),
           "-a", "Sonavera", "-t", title, "-o", tmp, wav_path]
    subprocess.run(cmd, check=True)
    os.replace(tmp, out_path)


def decode(path):
    """Decodes an Ogg Vorbis file to float channels through oggdec."""
    info = subprocess.run(["ogginfo", path], capture_output=True, text=True).stdout
    m = re.search(r"Channels:\s*(\d+)", info)
    ch = int(m.group(1)) if m else 2
    raw = subprocess.run(["oggdec", "--quiet", "--raw", "-o", "-", path],
                         capture_output=True, check=True).stdout
    a = array.array("h")
    a.frombytes(raw[: len(raw) // 2 * 2])
    if sys.byteorder != "little":
        a.byteswap()
    return [[v / 32768.0 for v in a[c::ch]] for c in range(ch)]


def rms_db(channels):
    total = sum(x * x for data in channels for x in data)
    count = sum(len(d) for d in channels)
    return 10 * math.log10(total / count) if total > 0 else -200.0


# A seam is clean when the curvature across it (the second difference of the samples around the
# join) is no larger than SEAM_FACTOR times the largest curvature inside the loop. A loop whose
# tones stop mid-cycle jumps by tenths there; a clean one by a few ten-thousandths.
SEAM_FACTOR = 1.5


def seam_report(channels):
    """(worst seam curvature, largest curvature inside) over all channels of a looped clip."""
    seam = inner = 0.0
    for d in channels:
        n = len(d)
        seam = max(seam, abs(d[0] - 2 * d[n - 1] + d[n - 2]), abs(d[1] - 2 * d[0] + d[n - 1]))
        inner = max(inner, max(abs(d[i + 1] - 2 * d[i] + d[i - 1]) for i in range(1, n - 1)))
    return seam, inner


def read_catalogue_rows(path=CATALOGUE):
    """Reads Activations.csv as the app does (header at commas, rows by the quote-aware pattern)."""
    split = re.compile(r',(?=(?:[^"]*"[^"]*")*[^"]*$)')
    with open(path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    header = lines[0].split(",")
    rows = []
    for line in lines[1:]:
        cells = split.split(line)
        if len(cells) < len(header) or cells[0] == "":
            continue
        rows.append({h: c.replace('"', "") for h, c in zip(header, cells)})
    return rows
