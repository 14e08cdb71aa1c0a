#!/usr/bin/env python3
"""Writes the packaged planetary grid: the 15 great circles of the icosahedron's mirror planes.

Each mirror plane holds two opposite edges of the icosahedron, so each circle passes through four
vertices A, B, -A, -B; the circle is written as one LineString of the tuples A, B, -A, -B, A, whose
consecutive tuples the app joins by great-circle segments (each shorter than a half turn).

The icosahedron is the standard one with vertices (0, ±1, ±g), (±1, ±g, 0), (±g, 0, ±1)
(g the golden ratio), turned by LON_OFFSET degrees of longitude, in the globe content's frame
(north pole on -y, latitude 0 / longitude 0 on +z, 90 degrees east on +x), which puts one vertex
at 31.72 N, 31.13 E. The app draws the icosahedron's own edges from the same vertices.

Usage: python3 tools/grids/make_grid.py  (writes assets/grids/PlanetaryGrid.kml)
"""
import itertools
import math
import os

LON_OFFSET = 31.1342
G = (1 + 5 ** 0.5) / 2
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "grids", "PlanetaryGrid.kml")


def vertices():
    vs = []
    for s1 in (-1, 1):
        for s2 in (-1, 1):
            vs += [(0, s1, s2 * G), (s1, s2 * G, 0), (s1 * G, 0, s2)]
    return vs


def lat_lon(v):
    x, y, z = v
    r = math.sqrt(x * x + y * y + z * z)
    lat = math.degrees(math.asin(-y / r))
    lon = math.degrees(math.atan2(x, z)) + LON_OFFSET
    lon = (lon + 180) % 360 - 180
    return lat, lon


def main():
    vs = vertices()
    d2 = lambda a, b: sum((p - q) ** 2 for p, q in zip(a, b))
    edges = [(a, b) for a, b in itertools.combinations(vs, 2) if abs(d2(a, b) - 4) < 1e-9]
    assert len(edges) == 30
    neg = lambda v: tuple(-c for c in v)
    circles, seen = [], set()
    for a, b in edges:
        key = frozenset([a, b, neg(a), neg(b)])
        if key in seen:
            continue
        seen.add(key)
        circles.append([a, b, neg(a), neg(b), a])
    assert len(circles) == 15
    lines = [
        '<?xml version="1.0" encoding="UTF-8"?>',
        '<kml xmlns="http://www.opengis.net/kml/2.2">',
        '<Document>',
        '  <name>Planetary grid: the icosahedron\'s 15 great circles</name>',
    ]
    for i, circle in enumerate(circles, 1):
        tuples = " ".join("%.6f,%.6f,0" % (lon, lat) for lat, lon in map(lat_lon, circle))
        lines += [
            '  <Placemark>',
            '    <name>Great circle %d</name>' % i,
            '    <LineString>',
            '      <coordinates>%s</coordinates>' % tuples,
            '    </LineString>',
            '  </Placemark>',
        ]
    lines += ['</Document>', '</kml>', '']
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines))
    print("wrote", os.path.normpath(OUT), "with", len(circles), "circles")


if __name__ == "__main__":
    main()
