"""The other published files as data: messages, wisdom keeper posts, versions and pyramid sites.

`make_content.py` writes them to content/QRV/uploads/. Message times are wall-clock times at
UTC-7 on the 12-hour clock, as the feed reads them.
"""

MESSAGE_COLUMNS = ["Title", "Date", "Hour", "Minute", "ampm", "ShowHoursBefore", "HideHoursAfter",
                   "Message", "MessageType", "pinpost"]

# (title, date y-m-d, hour 1-12, minute, am/pm, show hours before, hide hours after, body, type, pinpost)
MESSAGES = [
    ("Welcome to Sonavera", "2026-9-1", "9", "00", "am", "0", "0",
     "Thank you for joining us. Open <b>Frequencies</b> from the main menu, set an intention, and "
     "let the sound carry you. For the binaural tones, please use headphones.", "News", ""),
    ("New: Starseed Harmonizations", "2026-10-15", "6", "30", "pm", "0", "0",
     "Three new harmonizations inspired by the Pleiades, Sirius and Arcturus are now in the "
     "<b>Quantum Genesis</b> group. They begin straight away, without an intention.", "Update", ""),
    ("Full Moon Meditation", "2026-11-24", "8", "00", "pm", "24", "12",
     "Tonight the moon is full. Join us at 8 pm Pacific time with <i>Heart Coherence 528 Hz</i>, "
     "wherever you are on the planet.", "Event", ""),
    ("New Moon Intention", "2026-12-9", "12", "10", "am", "0", "0",
     "A new moon is a quiet time for new intentions. Write yours down before you listen, and keep "
     "it somewhere you will see it.", "Event", ""),
    ("Listening Offline", "2026-12-10", "12", "05", "pm", "0", "0",
     "Every frequency ships with the app, so you can listen without a connection. The catalogue "
     "and messages refresh whenever you are online again.", "News", ""),
    ("Winter Solstice Circle", "2026-12-21", "7", "15", "am", "48", "24",
     "On the longest night we turn the pyramids on together. Open <b>Locations</b>, switch on the "
     "pyramid nearest you, and rest with <i>Schumann Resonance 7.83 Hz</i>.", "Event", ""),
    ("Spring Equinox Gathering", "2030-3-20", "9", "00", "am", "0", "0",
     "Save the date: a worldwide equinox gathering. Day and night stand in balance, and so can "
     "we. More details will follow here.", "Event", "yes"),
]

WISDOM_COLUMNS = ["WisdomKeeper", "Title", "ButtonText", "ButtonType", "ButtonAction", "Message"]

# The three keepers; the wisdom keepers panel has one group for each of these names.
WISDOM_KEEPERS = ["Sela Windsong", "Oren Tallpine", "The Lumen Circle"]

WISDOM = [
    ("Sela Windsong", "Listening to Water", "Read more", "URL",
     "https://example.org/sela-windsong/listening-to-water",
     "Sit beside moving water for ten minutes without doing anything else. Let its sound become "
     "the only sound. <i>Water teaches patience by never hurrying and never stopping.</i>"),
    ("Sela Windsong", "The Morning Breath", "Read more", "URL",
     "https://example.org/sela-windsong/morning-breath",
     "Before you reach for anything in the morning, take three slow breaths and greet the day. "
     "Three breaths are enough to change the shape of a whole morning."),
    ("Sela Windsong", "A Note on Rest", "", "", "",
     "Rest is not a reward for finished work. It is part of the work. Let yourself rest today."),
    ("Oren Tallpine", "What the Old Trees Know", "Visit the grove", "URL",
     "https://example.com/oren-tallpine/old-trees",
     "An old tree stands through every season without complaint. It bends in storms and it grows "
     "in light. Stand with your back against a tree and feel how still it is."),
    ("oren tallpine", "Walking Slowly", "Walking practice", "url",
     "https://example.com/oren-tallpine/walking-slowly",
     "Walk a hundred steps at half your usual pace. Feel each foot meet the ground. The path is "
     "the same; you are not."),
    ("Oren Tallpine", "Gratitude at Dusk", "", "None", "",
     "When the light fades, name three things from the day that you are grateful for. Small "
     "things count the most."),
    ("The Lumen Circle", "Why We Gather", "About the circle", "URL",
     "https://example.net/lumen-circle/why-we-gather",
     "When many people hold the same quiet intention at the same time, it is easier for each of "
     "us to hold it. That is all a circle is."),
    ("The Lumen Circle", "Solstice Circle Guide", "Download the guide", "URL",
     "https://example.net/lumen-circle/solstice-guide",
     "A short guide to holding your own solstice circle: a candle, a few friends, one frequency "
     "and twenty minutes of shared silence."),
    ("The Lumen Circle", "Kind Words", "", "", "",
     "Choose one kind word for the week: <b>patience</b>, <b>trust</b> or <b>ease</b>. Return to "
     "it whenever you remember."),
]

# Version records: the build number of each platform (1 is release 1.0.0) and whether it is
# required. Only a required record newer than the running build blocks it, so the shipped build 1
# is never blocked by this file.
VERSION_COLUMNS = ["iosVersion", "androidVersion", "desktopVersion", "Required"]
VERSIONS = [
    ("1", "1", "1", "no"),
]

# Pyramid sites: (name, group, tier, latitude, longitude, meta tag). Tier 0 is read as the Master
# tier. The Master pyramid itself is added by the app at the north pole and is not in this file.
PYRAMID_SITES = [
    ("Great Pyramid of Giza", "Africa", 0, 29.9792, 31.1342, "server"),
    ("Abu Simbel", "Africa", 2, 22.3372, 31.6258, ""),
    ("Karnak Temple", "Africa", 1, 25.7188, 32.6573, ""),
    ("Great Zimbabwe", "Africa", 3, -20.2675, 30.9338, ""),
    ("Mount Kilimanjaro", "Africa", 4, -3.0674, 37.3556, ""),
    ("Teotihuacan", "Americas", 1, 19.6925, -98.8438, ""),
    ("Chichen Itza", "Americas", 1, 20.6843, -88.5678, ""),
    ("Machu Picchu", "Americas", 2, -13.1631, -72.5450, ""),
    ("Lake Titicaca", "Americas", 2, -16.0167, -69.1833, ""),
    ("Mount Shasta", "Americas", 3, 41.4092, -122.1949, ""),
    ("Sedona", "Americas", 3, 34.8697, -111.7610, ""),
    ("Nazca Lines", "Americas", 3, -14.7390, -75.1300, ""),
    ("Tikal", "Americas", 4, 17.2220, -89.6237, ""),
    ("Stonehenge", "Europe", 1, 51.1789, -1.8262, ""),
    ("Glastonbury Tor", "Europe", 2, 51.1442, -2.6986, ""),
    ("Newgrange", "Europe", 2, 53.6947, -6.4755, ""),
    ("Carnac Stones", "Europe", 3, 47.5946, -3.0810, ""),
    ("Delphi", "Europe", 3, 38.4824, 22.5010, ""),
    ("Avebury", "Europe", 4, 51.4286, -1.8544, ""),
    ("Mount Kailash", "Asia", 1, 31.0675, 81.3119, "zerazireva"),
    ("Angkor Wat", "Asia", 1, 13.4125, 103.8670, ""),
    ("Borobudur", "Asia", 2, -7.6079, 110.2038, ""),
    ("Bodh Gaya", "Asia", 2, 24.6961, 84.9913, ""),
    ("Potala Palace", "Asia", 3, 29.6578, 91.1170, ""),
    ("Mount Fuji", "Asia", 3, 35.3606, 138.7274, ""),
    ("Gobekli Tepe", "Middle East", 1, 37.2231, 38.9225, ""),
    ("Petra", "Middle East", 2, 30.3285, 35.4444, ""),
    ("Mount Sinai", "Middle East", 3, 28.5394, 33.9750, ""),
    ("Uluru", "Oceania", 1, -25.3444, 131.0369, ""),
    ("Rapa Nui", "Oceania", 2, -27.1258, -109.2767, ""),
    ("Haleakala", "Oceania", 3, 20.7097, -156.2533, ""),
    ("Aoraki Mount Cook", "Oceania", 4, -43.5950, 170.1418, ""),
]
