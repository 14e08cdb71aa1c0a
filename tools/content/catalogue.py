"""The activation catalogue as data.

`make_content.py` writes it out as content/QRV/uploads/Activations.csv. Each entry names its
frequency loop (`audio`, a stem under the packaged assets folder), its visual scene, the texts
shown to the user and the words of its voice-over. The loop recipes for every audio stem live in
tools/audio/recipes.py; the voice-overs are made from the voice-text export of the written file.

Conventions kept by this catalogue (the scenes are built to match):
- entries tagged "ShowPopup" use a scene that carries the confirmation marker: "MedicineWheel",
  or "MerkabaField" for the star tetrahedron;
- entries tagged "WaitToPlayFrequency" use the scene "SkySphere", which carries the
  begin-frequency control;
- entries tagged "Scanner" run the scan before their sound and use "PlexusWeb" or "TesseractField".
"""

COLUMNS = [
    "Name", "Subtext", "MainGroup", "SubGroup", "Tags", "Type", "Audio", "Voice", "Scene", "Text",
    "Description", "frequencyDone", "zerazirevaBuildOnly", "Volume", "QuantumScanner", "LocationScanner",
]


def entry(name, main, sub, audio, scene, voice, text, description, *, kind="Frequency", tags="",
          subtext="", done="x", zonly="", volume="", qs="", ls=""):
    return {
        "Name": name, "Subtext": subtext, "MainGroup": main, "SubGroup": sub, "Tags": tags,
        "Type": kind, "Audio": audio, "Voice": voice, "Scene": scene, "Text": text,
        "Description": description, "frequencyDone": done, "zerazirevaBuildOnly": zonly,
        "Volume": volume, "QuantumScanner": qs, "LocationScanner": ls,
    }


F = "Frequencies/"

ENTRIES = [
    # --- Ruby -----------------------------------------------------------------------------
    entry("Grounding 174 Hz", "Ruby", "None", F + "Solfeggio174", "BasicFrequencyVisualization",
          "Welcome. Let your body grow heavy and warm. This low tone settles beneath you like the "
          "ground itself. Breathe slowly, and simply rest.",
          "A low, steady tone at 174 Hz, the foundation of the solfeggio scale. Many listeners use "
          "it to ease tension and to feel held, grounded and safe. Sit or lie comfortably, breathe "
          "slowly and let the sound carry you.",
          "Foundation tone for settling and ease", qs="x"),
    entry("Gentle Renewal 285 Hz", "Ruby", "Body Balancing", F + "Solfeggio285", "RadialSliceRings",
          "Breathe in gently. Imagine each breath reaching every part of your body, softening, "
          "renewing, restoring. There is nothing to do but receive.",
          "A soft 285 Hz pad traditionally associated with rest and renewal. Let it accompany a "
          "slow body scan: from the crown of the head, down through the shoulders, the chest, the "
          "belly, the legs, to the soles of the feet.",
          "Soft pad for rest and renewal", subtext="Rest and gentle repair", ls="x"),
    entry("Release 396 Hz", "Ruby", "Clearing", F + "Solfeggio396", "BasicFrequencyVisualization",
          "As you listen, let go of what you no longer need to carry. With every breath out, a "
          "little more weight leaves you.",
          "396 Hz is the first tone of the classic solfeggio set, often used for letting go of "
          "worry and heaviness. Breathe out a little longer than you breathe in, and let the tone "
          "wash through.",
          "Letting go of worry and heaviness", ls="x"),
    entry("Root Chakra Balance", "Ruby", "Chakra Alignment", F + "Solfeggio396", "RadialSliceRings",
          "Bring your attention to the base of your spine. Feel the support beneath you, steady "
          "and patient. You are safe here.",
          "A balancing session for the root centre, Muladhara, carried by the 396 Hz tone. Sit "
          "upright, feel your contact with the ground, and picture a warm red glow at the base of "
          "the spine.",
          "Steadiness and belonging", subtext="Muladhara, the root"),
    entry("Light Packet of Dawn", "Ruby", "Light Packets", F + "LightPacketDawn", "RadialSliceRings",
          "A first light rises on the horizon. Let it warm your face, and welcome the new day.",
          "A short light packet for the first minutes of the morning: a bright, open 417 Hz tone "
          "with a rising fifth, like the sky turning gold.",
          "Morning light for a fresh start", kind="lightpacket"),

    # --- Turquoise ------------------------------------------------------------------------
    entry("Change 417 Hz", "Turquoise", "None", F + "Solfeggio417", "BasicFrequencyVisualization",
          "Change can be gentle. Let this tone open a little space inside you, where something new "
          "can begin.",
          "417 Hz is associated with easing change and clearing old patterns. Use it when you stand "
          "at a threshold, a new job, a new home, a new season, and want to meet it calmly.",
          "Easing change and new beginnings", qs="x"),
    entry("Heart Coherence 528 Hz", "Turquoise", "Vibrational Alignment", F + "Solfeggio528",
          "BasicFrequencyVisualization",
          "Place a hand over your heart. Breathe in for five, and out for five. Let the warmth of "
          "this tone gather there, steady and kind.",
          "The well loved 528 Hz tone, sometimes called the love frequency. Pair it with slow, even "
          "breathing, about five seconds in and five seconds out, to settle into a calm and "
          "coherent rhythm.",
          "Warmth, balance and coherent breathing", subtext="The love frequency", qs="x", ls="x"),
    entry("Sacral Flow", "Turquoise", "Chakra Alignment", F + "Solfeggio417", "RadialSliceRings",
          "Feel the gentle movement of your breath in the belly. Like water, let it flow, easy and "
          "unhurried.",
          "A flowing session for the sacral centre, Svadhisthana, carried by 417 Hz. Let the breath "
          "move the belly softly and picture warm orange light, moving like a slow river.",
          "Creativity and ease", subtext="Svadhisthana, the sacral centre"),
    entry("Primordial Waters 432 Hz", "Turquoise", "Primordial Waters", F + "Tone432", "PlexusWeb",
          "Imagine floating in warm, still water under a night sky. The water holds you completely. "
          "Rest here.",
          "A deep 432 Hz pad with a slow, tidal swell. Many people find 432 Hz mellow and natural; "
          "let it hold you as calm water would.",
          "Floating, tidal calm", volume="0.8", ls="x"),
    entry("Light Packet of Compassion", "Turquoise", "Light Packets", F + "LightPacketCompassion",
          "MedicineWheel",
          "Think of someone you care for. Send them a quiet wish for their wellbeing, and then, "
          "send the same wish to yourself.",
          "A light packet of kindness, carried by 639 Hz and its lower octave. Before you begin, "
          "choose one person to hold in your heart, and include yourself.",
          "Kindness towards others and yourself", kind="LightPacket", tags="ShowPopup"),

    # --- Amethyst -------------------------------------------------------------------------
    entry("Connection 639 Hz", "Amethyst", "None", F + "Solfeggio639", "BasicFrequencyVisualization",
          "Feel the threads that connect you to the people you love, and to the living world "
          "around you. You are part of something larger.",
          "639 Hz is associated with harmony in relationships and a sense of connection. A good "
          "companion for reflection, journaling or a quiet evening.",
          "Harmony and connection", qs="x"),
    entry("Expression 741 Hz", "Amethyst", "Chakra Alignment", F + "Solfeggio741", "RadialSliceRings",
          "Relax your jaw and your throat. Let your breath be soft. What you need to say can come "
          "in its own time.",
          "A session for the throat centre, Vishuddha, carried by 741 Hz. Relax the jaw, let the "
          "tongue rest, and if you like, hum quietly along with the tone.",
          "Clear and gentle expression", subtext="Vishuddha, clear speech"),
    entry("Intuition 852 Hz", "Amethyst", "Divine Guidance", F + "Solfeggio852", "SkySphere",
          "Close your eyes and let your attention rest between your brows. When you feel ready, "
          "touch begin, and let the tone arrive.",
          "852 Hz is traditionally linked with intuition and inner clarity. The guidance plays "
          "first; begin the tone when you feel settled.",
          "Inner clarity and quiet insight", tags="WaitToPlayFrequency"),
    entry("Crown Stillness 963 Hz", "Amethyst", "Chakra Alignment", F + "Solfeggio963",
          "RadialSliceRings",
          "Let your awareness rise to the crown of your head, and then beyond, into open, quiet "
          "space.",
          "The highest tone of the solfeggio set, 963 Hz, for the crown centre, Sahasrara. Softened "
          "with its lower octaves so that it stays gentle on the ear.",
          "Open awareness", subtext="Sahasrara, the crown", volume="0.85"),
    entry("Light Packet of Clarity", "Amethyst", "Light Packets", F + "LightPacketClarity",
          "RadialSliceRings",
          "Like a clear mountain lake, let your mind become still, until you can see all the way "
          "to the bottom.",
          "A light packet for a clear and quiet mind, carried by 852 Hz over its lower octave.",
          "A clear, quiet mind", kind="LightPacket"),

    # --- Luminescence ---------------------------------------------------------------------
    entry("Schumann Resonance 7.83 Hz", "Luminescence", "None", F + "Binaural_Schumann783",
          "TesseractField",
          "Please use headphones. The Earth has a heartbeat of its own, a slow pulse of about "
          "seven point eight times a second. Let your breath slow down, and tune in.",
          "A binaural beat at 7.83 Hz, the fundamental Schumann resonance of the Earth's "
          "atmosphere: the left ear hears 200 Hz and the right ear a tone 7.83 Hz higher, and the "
          "gentle pulse you perceive arises between them. Headphones are needed for the effect.",
          "Attune to the Earth's resonance", subtext="Binaural beat, use headphones", qs="x", ls="x"),
    entry("Alpha Calm 10 Hz", "Luminescence", "Light Body", F + "Binaural_Alpha10", "PlexusWeb",
          "Please use headphones. Let your eyes soften and your thoughts slow. Relaxed, and awake.",
          "A 10 Hz binaural beat in the alpha range, associated with relaxed, alert calm: 220 Hz "
          "on the left, 230 Hz on the right, over a soft low pad.",
          "Relaxed, alert calm", subtext="Binaural, use headphones"),
    entry("Theta Drift 6 Hz", "Luminescence", "Light Body", F + "Binaural_Theta6", "PlexusWeb",
          "Please use headphones. Drift gently, like a leaf on a slow stream, between waking and "
          "dreaming.",
          "A 6 Hz binaural beat in the theta range, often used for deep meditation and dreamy "
          "imagery: 180 Hz on the left, 186 Hz on the right.",
          "Deep, dreamy meditation", subtext="Binaural, use headphones"),
    entry("Delta Rest 2.5 Hz", "Luminescence", "Deep Rest", F + "Binaural_Delta2_5", "TesseractField",
          "Please use headphones. It is time to rest. Let the day go, and sink into deep, easy "
          "sleep.",
          "A slow 2.5 Hz binaural beat in the delta range, for winding down before sleep: 150 Hz "
          "on the left, 152.5 Hz on the right. Listen lying down, with the volume low.",
          "Winding down for sleep", subtext="Binaural, for sleep", volume="0.9"),
    entry("Light Packet of Peace", "Luminescence", "Light Packets", F + "LightPacketPeace", "PlexusWeb",
          "Peace is already here, beneath the noise. Breathe, and find it.",
          "A light packet of peace, carried by 396 Hz and a soft fifth above it.",
          "Finding the peace beneath the noise", kind="LightPacket"),
    entry("Light Packet of Starlight", "Luminescence", "Light Body", F + "LightPacketStarlight",
          "PlexusWeb",
          "Imagine the light of distant stars falling softly on you, old and patient and kind.",
          "A light packet still being prepared: 963 Hz starlight over a low octave.",
          "Starlight meditation, coming soon", kind="LightPacket", done=""),

    # --- Master ---------------------------------------------------------------------------
    entry("Master Harmonic 111 Hz", "Master", "Master Codes", F + "Tone111", "TesseractField",
          "A deep, resonant tone surrounds you, like standing inside an ancient stone chamber. "
          "Feel it in your chest.",
          "111 Hz is a tone reported in the acoustics of several ancient stone chambers. A deep, "
          "resonant pad with its octave, for grounded and spacious meditation.",
          "The resonance of stone chambers"),
    entry("Unity Chord", "Master", "Master Codes", F + "UnityChord", "TesseractField",
          "Two tones, one low and warm, one high and bright, meeting as one chord. Let them meet "
          "in you.",
          "A chord of 432 Hz and 963 Hz over a low 216 Hz root, for moments of wholeness and "
          "gratitude.",
          "Wholeness and gratitude", subtext="432 Hz with 963 Hz"),
    entry("Merkaba Field", "Master", "Merkaba", F + "Merkaba", "MerkabaField",
          "Picture two tetrahedrons of light around you, one pointing up, one pointing down, "
          "turning slowly in opposite directions. You stand at their centre, calm and whole.",
          "A visualisation of the Merkaba, the star tetrahedron, carried by a chord of perfect "
          "fifths on 216 Hz, 324 Hz and 432 Hz. Read the description, then press Activate when "
          "you are ready.",
          "Star tetrahedron visualisation", tags="ShowPopup"),
    entry("Light Packet of Renewal", "Master", "Light Packets", F + "LightPacketRenewal",
          "TesseractField",
          "Like spring after a long winter, feel something in you begin to grow again.",
          "A light packet of renewal, carried by 528 Hz and its fifth, 792 Hz.",
          "Spring after winter", kind="LightPacket", zonly="x"),

    # --- Quantum Genesis ------------------------------------------------------------------
    entry("Genesis Dawn", "Quantum Genesis", "None", F + "GenesisDawn", "PlexusWeb",
          "Every moment is a beginning. Breathe in, and begin again.",
          "A bright chord of 264 Hz, 396 Hz and 528 Hz, for starting the day or a new project "
          "with a clear and quiet mind.",
          "Beginning again"),
    entry("Pleiades Harmonization", "Quantum Genesis", "Starseed Harmonization",
          F + "StarseedPleiades", "PlexusWeb",
          "Imagine the seven bright sisters of the Pleiades shining in the winter sky, and let "
          "their soft blue light reach you.",
          "A harmonization inspired by the Pleiades star cluster, carried by 417 Hz and 639 Hz. "
          "Starts straight away, without an intention.",
          "Starlight of the seven sisters"),
    entry("Sirius Harmonization", "Quantum Genesis", "Starseed Harmonization", F + "StarseedSirius",
          "TesseractField",
          "Sirius, the brightest star of the night sky, shines clear and steady. Let its light "
          "steady you too.",
          "A harmonization inspired by Sirius, the brightest star in the night sky, carried by "
          "528 Hz with a high 852 Hz shimmer.",
          "The brightest star"),
    entry("Arcturus Harmonization", "Quantum Genesis", "Starseed Harmonization",
          F + "StarseedArcturus", "PlexusWeb",
          "Arcturus glows golden in the spring sky. Let its warm light settle over you.",
          "A harmonization inspired by Arcturus, still being prepared: 639 Hz with a 963 Hz "
          "shimmer.",
          "Golden starlight, coming soon", done=""),

    # --- Quantum Gnosis -------------------------------------------------------------------
    entry("Inner Knowing", "Quantum Gnosis", "Quantum Coherence", F + "InnerKnowing", "SkySphere",
          "There is a quiet place in you that already knows. Listen for it. When you are ready, "
          "touch begin.",
          "A contemplative session on 852 Hz over its two lower octaves. The guidance plays first; "
          "the tone begins when you choose.",
          "Listening inward", tags="WaitToPlayFrequency"),
    entry("Gnosis Stillpoint", "Quantum Gnosis", "None", F + "GnosisStillpoint",
          "BasicFrequencyVisualization",
          "At the centre of every movement there is a point of stillness. Rest there.",
          "A session on 963 Hz and its octaves that is still being prepared.",
          "The still point, coming soon", done="", qs="X"),

    # --- Quantum Logos --------------------------------------------------------------------
    entry("Living Word 741 Hz", "Quantum Logos", "Quantum Emission", F + "Solfeggio741", "PlexusWeb",
          "Words carry vibration. Choose one kind word for yourself today, and let it sound "
          "within you.",
          "A session on the power of kind words, carried by 741 Hz. Choose one word, such as "
          "peace, trust or ease, and repeat it silently with each breath out.",
          "One kind word"),
    entry("Logos Blessing", "Quantum Logos", "Quantum Blessing", F + "LogosBlessing",
          "BasicFrequencyVisualization",
          "Receive this blessing: may you be well, may you be peaceful, may you be at ease.",
          "A blessing on 741 Hz over its lower octaves, for the extended edition.",
          "May you be well", zonly="x"),

    # --- Quantum Aeon ---------------------------------------------------------------------
    entry("Timeline Ease", "Quantum Aeon", "Quantum Chronos", F + "TimelineEase", "TesseractField",
          "Past and future can wait. For now, there is only this breath, and this one.",
          "A session for being present, carried by 285 Hz and 417 Hz. Whenever thoughts drift to "
          "the past or the future, come gently back to the breath.",
          "Only this moment"),
    entry("Aeon Horizon", "Quantum Aeon", "Quantum Aeon", F + "AeonHorizon", "RadialSliceRings",
          "Look out to a wide, calm horizon. Feel how much space there is, and how much time.",
          "A wide, open chord of 198 Hz, 396 Hz and 594 Hz, for perspective and patience.",
          "Perspective and patience"),

    # --- Quantum AI -----------------------------------------------------------------------
    entry("Quantum Coherence Field", "Quantum AI", "Quantum Coherence", F + "QuantumCoherence",
          "PlexusWeb",
          "Feel how your breath, your heartbeat and your thoughts can fall into one calm rhythm, "
          "together.",
          "A coherence session on 528 Hz and 639 Hz, for bringing breath, heart and mind into one "
          "steady rhythm.",
          "Breath, heart and mind in one rhythm", qs="x"),
    entry("Quantum Balance", "Quantum AI", "None", F + "QuantumBalance", "MedicineWheel",
          "Stand tall, like a tree with deep roots and a wide crown, balanced between earth and "
          "sky.",
          "A balancing session on 432 Hz and its fifth, 648 Hz. Read the description, then press "
          "Activate.",
          "Balanced between earth and sky", tags="ShowPopup"),

    # --- Holographic Pod ------------------------------------------------------------------
    entry("Holographic Pod Scan", "Holographic Pod", "Holographic Healing Pod", F + "HoloPodScan",
          "PlexusWeb",
          "Your scan is complete. Rest in the pod now, and let the tones of one hundred seventy "
          "four and two hundred eighty five hertz surround you.",
          "A scan of your energy field, followed by a restful session on 174 Hz and 285 Hz.",
          "Scan, then rest", tags="Scanner"),
    entry("Holographic Pod Restore", "Holographic Pod", "Holographic Healing Pod",
          F + "HoloPodRestore", "TesseractField",
          "The scan is complete. Now, restore. Let the tones fill the pod, and breathe slowly.",
          "A scan, followed by a restoring session on 285 Hz and 528 Hz.",
          "Scan, then restore", tags="Scanner", subtext="Scan, then restore"),

    # --- Harmonic Generator ---------------------------------------------------------------
    entry("Harmonic Generator 432 Hz", "Harmonic Generator", "Harmonic Generator", F + "Tone432",
          "BasicFrequencyVisualization", "",
          "A plain, steady 432 Hz pad without guidance, for long listening, yoga or reading.",
          "Plain 432 Hz, no guidance", ls="x"),
    entry("Harmonic Generator 528 Hz", "Harmonic Generator", "Harmonic Generator", F + "Solfeggio528",
          "BasicFrequencyVisualization", "Null",
          "A plain, steady 528 Hz pad without guidance, for long listening, yoga or reading.",
          "Plain 528 Hz, no guidance", volume="0.9", ls="x"),
]
