#!/usr/bin/env python3
"""Makes the spoken clips: the voice-over of every catalogue entry with a voice text, and the
guide clips.

    python3 tools/audio/make_voices.py [--only NAME ...] [--jobs N]

Inputs:
    tools/audio/ActivationVoiceText.txt  the voice-text export of the catalogue, written by
                                         tools/content/make_content.py: "Name_voiceText:Voice"
                                         lines; each becomes assets/<Name>_voiceText.ogg
    tools/audio/guide-clips.txt          "ClipName:Words" lines; each becomes assets/<ClipName>.ogg
Each line is split at its first colon. The words are spoken by espeak-ng, slowly, in a soft
voice variant; sox brings them to 44.1 kHz mono, rounds off rumble and hiss, adds a light room
reverb, a little silence at both ends and a peak level of -3 dBFS; oggenc encodes at quality 3.
Clips under "Scanner/" use the scanner's voice, everything else the guide's.
Needs espeak-ng, sox and vorbis-tools.
"""
import argparse
import multiprocessing
import os
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import audiolib as A  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
VOICE_TEXT = os.path.join(HERE, "ActivationVoiceText.txt")
GUIDE_CLIPS = os.path.join(HERE, "guide-clips.txt")

# (espeak-ng voice, words per minute, pitch 0-99, extra gap between words in 10 ms units)
GUIDE_VOICE = ("en-us+f3", 128, 40, 4)
SCANNER_VOICE = ("en-gb+f4", 136, 34, 2)
QUALITY = 3
EFFECTS = ["highpass", "70", "lowpass", "6500", "reverb", "25", "50", "50", "100", "10", "-4",
           "norm", "-3", "pad", "0.3", "0.7"]


def read_lines(path):
    clips = []
    with open(path, encoding="utf-8") as f:
        for n, line in enumerate(f, 1):
            line = line.rstrip("\n")
            if not line.strip() or line.startswith("#"):
                continue
            name, sep, words = line.partition(":")
            if not sep or not name or not words.strip():
                sys.exit(f"make_voices: {os.path.basename(path)} line {n} is not Name:Words")
            clips.append((name, words.strip()))
    return clips


def speak(item):
    name, words = item
    voice, rate, pitch, gap = SCANNER_VOICE if name.startswith("Scanner/") else GUIDE_VOICE
    out = A.asset_path(name)
    with tempfile.TemporaryDirectory() as tmp:
        raw = os.path.join(tmp, "speech.wav")
        wav = os.path.join(tmp, "clip.wav")
        subprocess.run(["espeak-ng", "-v", voice, "-s", str(rate), "-p", str(pitch), "-g", str(gap),
                        "-w", raw, words], check=True)
        subprocess.run(["sox", "-R", "-D", raw, "-r", str(A.RATE), "-c", "1", "-b", "16", wav] + EFFECTS,
                       check=True)
        A.encode_wav(wav, out, QUALITY, name)
    length = float(subprocess.run(["soxi", "-D", out], capture_output=True, text=True).stdout or 0)
    return f"{name}: {length:.1f} s, {os.path.getsize(out) // 1024} KiB"


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--only", nargs="*", help="clip names to make (default: all)")
    ap.add_argument("--jobs", type=int, default=max(1, min(8, os.cpu_count() or 1)))
    args = ap.parse_args()
    A.require("espeak-ng", "sox", "soxi", "oggenc")
    if not os.path.exists(VOICE_TEXT):
        sys.exit("make_voices: no voice-text export; run tools/content/make_content.py first")

    clips = read_lines(VOICE_TEXT) + read_lines(GUIDE_CLIPS)
    names = [c[0] for c in clips]
    dupes = {n for n in names if names.count(n) > 1}
    if dupes:
        sys.exit("make_voices: clip names used twice: " + ", ".join(sorted(dupes)))
    if args.only:
        clips = [c for c in clips if c[0] in args.only]
    with multiprocessing.Pool(args.jobs) as pool:
        for line in pool.imap(speak, clips):
            print(line)
    print(f"make_voices: {len(clips)} clips written under assets/")


if __name__ == "__main__":
    main()
