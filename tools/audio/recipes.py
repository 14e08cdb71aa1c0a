"""Loop recipes: one per `Audio` stem of the catalogue, plus the pyramid tone.

A loop is a sum of sine partials, each with its own frequency in the left and the right ear, under
a slow amplitude swell. make_loops.py sets the loop's exact length and rounds every partial and
the swell to a whole number of cycles in it, so the last sample runs straight into the first.
"""
from dataclasses import dataclass, field


@dataclass
class Loop:
    length: int                      # seconds (make_loops.py rounds it to whole encoder steps)
    partials: list                   # (left Hz, right Hz, gain dB)
    swell_cycles: int = 2            # swell cycles per loop
    swell_depth: float = 0.12        # 0..1 of the amplitude
    swell_offset: float = 1.0        # radians between left and right swell
    notes: str = ""
    extra: list = field(default_factory=list)


def pad(f, chord=(), length=20, swell=(2, 0.12), notes=""):
    """A soft pad on `f`: the tone itself, a pair detuned by 0.1 Hz in opposite ears (a very slow
    shimmer), the octave below, for high tones also the second octave below, for low tones a faint
    octave above, and any chord tones given as (Hz, dB)."""
    d = 2.0 / length
    parts = [(f, f, 0.0), (f + d, f - d, -9.0), (f / 2, f / 2, -6.0 if f >= 300 else -9.0)]
    if f >= 600:
        parts.append((f / 4, f / 4, -9.0))
    if f < 400:
        parts.append((2 * f, 2 * f, -20.0))
    parts += [(c, c, db) for c, db in chord]
    return Loop(length, parts, swell[0], swell[1], notes=notes or f"pad on {f:g} Hz")


def binaural(carrier, beat, length=20, cycles_of_beat=None):
    """A binaural beat: `carrier` in the left ear, `carrier + beat` in the right, over a low pad
    that both ears share. The beat itself is the difference, so it needs headphones."""
    right = carrier + beat
    parts = [(carrier, right, 0.0), (carrier / 2, carrier / 2, -8.0), (carrier * 1.5, carrier * 1.5, -18.0)]
    return Loop(length, parts, swell_cycles=length // 10, swell_depth=0.10, swell_offset=0.0,
                notes=f"binaural {carrier:g} Hz / {right:.4f} Hz, beat {beat:.4f} Hz")


F = "Frequencies/"
LIGHT = (4, 0.15)   # light packets swell a little faster: 5-second breaths

RECIPES = {
    F + "Solfeggio174": pad(174),
    F + "Solfeggio285": pad(285),
    F + "Solfeggio396": pad(396),
    F + "Solfeggio417": pad(417),
    F + "Solfeggio528": pad(528),
    F + "Solfeggio639": pad(639),
    F + "Solfeggio741": pad(741),
    F + "Solfeggio852": pad(852),
    F + "Solfeggio963": pad(963),
    F + "Tone432": pad(432),
    F + "Tone111": pad(111, [(222, -10)]),
    # a 30 s loop gives the beat a finer step (1/30 Hz): 7.83 Hz lands on 7.833 Hz
    F + "Binaural_Schumann783": binaural(200, 7.83, length=30),
    F + "Binaural_Alpha10": binaural(220, 10),
    F + "Binaural_Theta6": binaural(180, 6),
    F + "Binaural_Delta2_5": binaural(150, 2.5),
    F + "UnityChord": pad(432, [(963, -8)]),
    F + "Merkaba": pad(216, [(324, -4), (432, -8)]),
    F + "GenesisDawn": pad(264, [(396, -4), (528, -10)]),
    F + "StarseedPleiades": pad(417, [(639, -6)]),
    F + "StarseedSirius": pad(528, [(852, -10)]),
    F + "StarseedArcturus": pad(639, [(963, -10)]),
    F + "InnerKnowing": pad(852),
    F + "GnosisStillpoint": pad(963, [(642, -10)]),
    F + "LogosBlessing": pad(741, [(494, -10)]),
    F + "TimelineEase": pad(285, [(417, -6)]),
    F + "AeonHorizon": pad(396, [(594, -8)]),
    F + "QuantumCoherence": pad(528, [(639, -6)]),
    F + "QuantumBalance": pad(432, [(648, -8)]),
    F + "HoloPodScan": pad(174, [(285, -5)]),
    F + "HoloPodRestore": pad(285, [(528, -8)]),
    F + "LightPacketPeace": pad(396, [(594, -6)], swell=LIGHT),
    F + "LightPacketClarity": pad(852, [(639, -10)], swell=LIGHT),
    F + "LightPacketCompassion": pad(639, [(958.5, -14)], swell=LIGHT),
    F + "LightPacketRenewal": pad(528, [(792, -6)], swell=LIGHT),
    F + "LightPacketStarlight": pad(963, [(1284, -16)], swell=LIGHT),
    F + "LightPacketDawn": pad(417, [(625.5, -6)], swell=LIGHT),
}

# The tone of a switched-on pyramid (the pyramid player's `_pyramidSound` stem): 136.1 Hz with
# its fifth, a deep and quiet hum that loops while pyramids glow.
PYRAMID_TONE = "PyramidTone"
RECIPES[PYRAMID_TONE] = pad(136.1, [(204.15, -8)], swell=(1, 0.10), notes="pyramid hum on 136.1 Hz")
