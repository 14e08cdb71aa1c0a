#!/usr/bin/env python3
"""Makes the spoken clips: the voice-over of every catalogue entry with a voice text, and the
guide clips.

    python3 tools/audio/make_voices.py [--only NAME ...] [--jobs N] [--engine festival|espeak-ng]

Inputs:
    tools/audio/ActivationVoiceText.txt  the voice-text export of the catalogue, written by
                                         tools/content/make_content.py: "Name_voiceText:Voice"
                                         lines; each becomes assets/<Name>_voiceText.ogg
    tools/audio/guide-clips.txt          "ClipName:Words" lines; each becomes assets/<ClipName>.ogg
Each line is split at its first colon. The words are spoken by festival with the HTS voice
cmu_us_slt_arctic_hts (Debian: festival, festvox-us-slt-hts), slowed to a calm pace, each of
the guide's sentences on its own with a breath of silence before the next; where
festival or the voice is missing, espeak-ng speaks them instead, slowly, in a soft variant.
Clips under "Scanner/" use the scanner's voice (lower and a little quicker), everything else the
guide's.

Mastering (sox): 44.1 kHz mono, rumble and hiss rounded off, a gentle speech leveller, a light
room reverb, a little silence at both ends; then the clip is loudness-normalised: the level while
speaking (RMS over the 50 ms windows above -40 dBFS, the pauses left out) is brought to
SPEECH_DB, with sox's limiter keeping peaks under full scale. The player plays voices at 0.3 and
the frequency loops (make_loops.py) at about -27 dBFS RMS, so at the output speech sits about
7 dB above the tone (measured by the listening window test).
oggenc encodes at quality 3.
Needs festival + festvox-us-slt-hts (or espeak-ng), sox and vorbis-tools.
"""
import argparse
import array
import math
import multiprocessing
import os
import re
import shutil
import subprocess
import sys
import tempfile
import wave

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import audiolib as A  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
VOICE_TEXT = os.path.join(HERE, "ActivationVoiceText.txt")
GUIDE_CLIPS = os.path.join(HERE, "guide-clips.txt")

FESTIVAL_VOICE = "cmu_us_slt_arctic_hts"
# festival: (speaking rate, 1 normal and below 1 slower; pitch shift in half tones; silence
# between sentences in seconds, or None to speak the words in one go). The voice speaks about
# 210 words a minute at rate 1; the guide, slowed and with a breath between sentences, comes to
# about 125, the scanner (in step with its animations) to about 190.
GUIDE_FESTIVAL = (0.72, 0.0, 0.75)
SCANNER_FESTIVAL = (0.92, -3.0, None)
# espeak-ng: (voice, words per minute, pitch 0-99, extra gap between words in 10 ms units)
GUIDE_ESPEAK = ("en-us+f3", 128, 40, 4)
SCANNER_ESPEAK = ("en-gb+f4", 136, 34, 2)
QUALITY = 3
SPEECH_DB = -9.0
EFFECTS = ["gain", "-6", "highpass", "80", "lowpass", "7500",
           "compand", "0.003,0.12", "6:-60,-60,-40,-22,-20,-12,0,-6", "0", "-60", "0.02",
           "reverb", "20", "50", "50", "100", "10", "-4",
           "gain", "-n", "-8", "pad", "0.3", "0.7"]


def festival_ready():
    """Whether text2wave runs and has the HTS voice."""
    if shutil.which("text2wave") is None:
        return False
    probe = subprocess.run(["festival", "--batch", f"(voice_{FESTIVAL_VOICE})"], capture_output=True, text=True)
    return probe.returncode == 0


def sentences(words):
    """The words cut after each full stop, question or exclamation mark."""
    parts = [p.strip() for p in re.split(r"(?<=[.!?])\s+", words.strip())]
    return [p for p in parts if p]


def speak_festival(words, scanner, raw, tmp):
    """Each sentence spoken on its own, joined with a pause, so the guide takes a breath between them."""
    rate, shift, gap = SCANNER_FESTIVAL if scanner else GUIDE_FESTIVAL
    params = f"'((\"-r\" {rate}) (\"-fm\" {shift}))"
    pieces = []
    for i, sentence in enumerate(sentences(words) if gap else [words]):
        text = os.path.join(tmp, f"words{i}.txt")
        with open(text, "w", encoding="utf-8") as f:
            f.write(sentence + "\n")
        piece = os.path.join(tmp, f"piece{i}.wav")
        subprocess.run(["text2wave", "-eval", f"(voice_{FESTIVAL_VOICE})",
                        "-eval", f"(set! hts_engine_params (append hts_engine_params {params}))",
                        "-o", piece, text], check=True, capture_output=True)
        pieces.append(piece)
    if len(pieces) == 1:
        os.replace(pieces[0], raw)
        return
    rate_hz = subprocess.run(["soxi", "-r", pieces[0]], capture_output=True, text=True, check=True).stdout.strip()
    pause = os.path.join(tmp, "pause.wav")
    subprocess.run(["sox", "-n", "-r", rate_hz, "-c", "1", "-b", "16", pause, "trim", "0", str(gap)], check=True)
    joined = [pieces[0]]
    for piece in pieces[1:]:
        joined += [pause, piece]
    subprocess.run(["sox"] + joined + [raw], check=True)


def speak_espeak(words, scanner, raw):
    voice, rate, pitch, gap = SCANNER_ESPEAK if scanner else GUIDE_ESPEAK
    subprocess.run(["espeak-ng", "-v", voice, "-s", str(rate), "-p", str(pitch), "-g", str(gap),
                    "-w", raw, words], check=True)


def speaking_db(path):
    """The level while speaking: RMS in dBFS over the 50 ms windows above -40 dBFS."""
    with wave.open(path) as w:
        rate = w.getframerate()
        a = array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder != "little":
        a.byteswap()
    win = rate // 20
    total = count = 0
    for i in range(0, len(a) - win + 1, win):
        e = sum(v * v for v in a[i:i + win]) / (win * 32768.0 * 32768.0)
        if e > 1e-4:
            total += e * win
            count += win
    return 10 * math.log10(total / count) if count else -200.0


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
    name, words, engine = item
    scanner = name.startswith("Scanner/")
    out = A.asset_path(name)
    with tempfile.TemporaryDirectory() as tmp:
        raw = os.path.join(tmp, "speech.wav")
        pre = os.path.join(tmp, "pre.wav")
        wav = os.path.join(tmp, "clip.wav")
        if engine == "festival":
            speak_festival(words, scanner, raw, tmp)
        else:
            speak_espeak(words, scanner, raw)
        subprocess.run(["sox", "-R", "-D", raw, "-r", str(A.RATE), "-c", "1", "-b", "16", pre] + EFFECTS, check=True)
        # The limiter takes a little off the level it is given, so the gain is found in a few steps.
        gain = SPEECH_DB - speaking_db(pre)
        for _ in range(4):
            subprocess.run(["sox", "-R", "-D", pre, wav, "gain", "-l", f"{gain:.2f}"], check=True)
            after = speaking_db(wav)
            if abs(after - SPEECH_DB) < 0.3:
                break
            gain += SPEECH_DB - after
        A.encode_wav(wav, out, QUALITY, name)
    length = float(subprocess.run(["soxi", "-D", out], capture_output=True, text=True).stdout or 0)
    return f"{name}: {length:.1f} s, {after:.1f} dBFS while speaking, {os.path.getsize(out) // 1024} KiB ({engine})"


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--only", nargs="*", help="clip names to make (default: all)")
    ap.add_argument("--jobs", type=int, default=max(1, min(8, os.cpu_count() or 1)))
    ap.add_argument("--engine", choices=("festival", "espeak-ng"), help="speech engine (default: festival when installed)")
    args = ap.parse_args()
    A.require("sox", "soxi", "oggenc")
    engine = args.engine or ("festival" if festival_ready() else "espeak-ng")
    if engine == "festival" and not festival_ready():
        sys.exit(f"make_voices: festival with the voice {FESTIVAL_VOICE} is not installed: "
                 "sudo apt-get install -y festival festvox-us-slt-hts")
    if engine == "espeak-ng":
        print("make_voices: festival or its HTS voice is missing; speaking with espeak-ng")
        A.require("espeak-ng")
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
        for line in pool.imap(speak, [(n, w, engine) for n, w in clips]):
            print(line)
    print(f"make_voices: {len(clips)} clips written under assets/")


if __name__ == "__main__":
    main()
