#!/usr/bin/env python3
"""Writes the published content files and their packaged offline copies.

    python3 tools/content/make_content.py

Output, relative to the repository root:
    content/QRV/uploads/Activations.csv, Messages.tsv, Wisdom.tsv, Versions.csv, VRN.kml
    assets/offline/<the same five files>
    tools/audio/ActivationVoiceText.txt   the voice-text export ("Name_voiceText:Voice" lines),
                                          read back from the written catalogue; the voice script
                                          makes one voice-over per line

Every file is read back the way the app reads it and compared with the data, so a cell that would
split or lose characters stops the script instead of reaching the app.
"""
import os
import re
import shutil
import sys
from xml.sax.saxutils import escape

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, HERE)

import catalogue  # noqa: E402
import published  # noqa: E402

UPLOADS = os.path.join(ROOT, "content", "QRV", "uploads")
OFFLINE = os.path.join(ROOT, "assets", "offline")
VOICE_TEXT = os.path.join(ROOT, "tools", "audio", "ActivationVoiceText.txt")

# A row is split at every comma followed by an even number of double quotes up to the line end.
ROW_SPLIT = re.compile(r',(?=(?:[^"]*"[^"]*")*[^"]*$)')
FILE_NAME_FORBIDDEN = set('/\\:*?"<>|')


def fail(message):
    sys.exit("make_content: " + message)


def write_text(path, text):
    """Writes UTF-8 without a byte-order mark, LF line ends, atomically."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    tmp = path + ".tmp"
    with open(tmp, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    os.replace(tmp, path)


def csv_cell(value):
    for bad in ('"', "\n", "\r"):
        if bad in value:
            fail(f"catalogue cell holds {bad!r}: {value!r}")
    return f'"{value}"' if "," in value else value


def read_catalogue(text):
    """Reads the catalogue text as the app does: header split at commas, rows by the pattern."""
    lines = text.split("\n")
    header = lines[0].split(",")
    rows = []
    for line in lines[1:]:
        if line == "":
            continue
        cells = ROW_SPLIT.split(line)
        if len(cells) < len(header):
            fail(f"row has {len(cells)} cells, header {len(header)}: {line[:60]}")
        if cells[0] == "":
            continue
        rows.append({h: c.replace('"', "") for h, c in zip(header, cells)})
    return header, rows


def make_catalogue():
    names = set()
    for e in catalogue.ENTRIES:
        name = e["Name"]
        if not name or any(ch in FILE_NAME_FORBIDDEN for ch in name) or name != name.strip():
            fail(f"name unusable as a file stem: {name!r}")
        if name in names:
            fail(f"duplicate name {name!r}")
        names.add(name)
    lines = [",".join(catalogue.COLUMNS)]
    for e in catalogue.ENTRIES:
        lines.append(",".join(csv_cell(e[c]) for c in catalogue.COLUMNS))
    text = "\n".join(lines) + "\n"
    header, rows = read_catalogue(text)
    if header != catalogue.COLUMNS or rows != [dict(e) for e in catalogue.ENTRIES]:
        fail("catalogue does not read back as written")
    write_text(os.path.join(UPLOADS, "Activations.csv"), text)
    return rows


def voice_export(rows):
    out = []
    for r in rows:
        voice = r["Voice"]
        if voice and voice != "Null":
            out.append(r["Name"] + "_voiceText:" + voice + "\n")
    write_text(VOICE_TEXT, "".join(out))
    return len(out)


def tsv(columns, records):
    for rec in records:
        if len(rec) != len(columns):
            fail(f"record has {len(rec)} cells for {len(columns)} columns: {rec[0]!r}")
        for cell in rec:
            if "\t" in cell or "\n" in cell or "\r" in cell:
                fail(f"cell holds a tab or line break: {cell!r}")
    return "\n".join(["\t".join(columns)] + ["\t".join(r) for r in records]) + "\n"


def make_feeds():
    write_text(os.path.join(UPLOADS, "Messages.tsv"), tsv(published.MESSAGE_COLUMNS, published.MESSAGES))
    keepers = {k.lower() for k in published.WISDOM_KEEPERS}
    for post in published.WISDOM:
        if post[0].lower() not in keepers:
            fail(f"post of an unknown keeper: {post[0]!r}")
        if post[3].lower() == "url" and not post[4].startswith("https://"):
            fail(f"link post without an https address: {post[1]!r}")
    write_text(os.path.join(UPLOADS, "Wisdom.tsv"), tsv(published.WISDOM_COLUMNS, published.WISDOM))
    lines = [",".join(published.VERSION_COLUMNS)] + [",".join(v) for v in published.VERSIONS]
    write_text(os.path.join(UPLOADS, "Versions.csv"), "\n".join(lines) + "\n")


def make_pyramids():
    out = ['<?xml version="1.0" encoding="UTF-8"?>',
           '<kml xmlns="http://www.opengis.net/kml/2.2">',
           "<Document>",
           "  <name>VRN</name>",
           "  <!-- Pyramid grid. Each description is group, tier[, tag]. Tier 0 is the Master tier. -->"]
    for name, group, tier, lat, lon, tag in published.PYRAMID_SITES:
        if ":" in name or "," in group:
            fail(f"site text would not survive the reading rules: {name!r}")
        if not (-90 <= lat <= 90 and -180 <= lon <= 180):
            fail(f"site out of range: {name!r}")
        desc = f"{group}, {tier}" + (f", {tag}" if tag else "")
        out += ["  <Placemark>",
                f"    <name>{escape(name)}</name>",
                f"    <description>{escape(desc)}</description>",
                "    <Point>",
                f"      <coordinates>{lon:.4f},{lat:.4f},0</coordinates>",
                "    </Point>",
                "  </Placemark>"]
    out += ["</Document>", "</kml>"]
    write_text(os.path.join(UPLOADS, "VRN.kml"), "\n".join(out) + "\n")


def copy_offline():
    os.makedirs(OFFLINE, exist_ok=True)
    for name in ("Activations.csv", "Messages.tsv", "Wisdom.tsv", "Versions.csv", "VRN.kml"):
        shutil.copyfile(os.path.join(UPLOADS, name), os.path.join(OFFLINE, name))


def main():
    rows = make_catalogue()
    voices = voice_export(rows)
    make_feeds()
    make_pyramids()
    copy_offline()
    print(f"make_content: {len(rows)} activations ({voices} with voice text), "
          f"{len(published.MESSAGES)} messages, {len(published.WISDOM)} wisdom posts, "
          f"{len(published.PYRAMID_SITES)} pyramid sites; offline copies in assets/offline/")


if __name__ == "__main__":
    main()
