#!/usr/bin/python3
"""Draws the Sonavera logo.

    /usr/bin/python3 tools/images/make_logo.py

Output:
    assets/textures/logo.png   1024 x 512, transparent: the glowing mark above the name
    assets/logo.png            256 x 256, transparent: the mark alone (window icon)
The mark is a ring around a seed-of-life figure (seven circles), drawn in thin turquoise and
amethyst lines, with a soft bloom made of the same lines blurred at several radii. The name is
set in Open Sans Light, letter-spaced. Needs Debian's python3-pil and fonts-open-sans.
"""
import math
import os
import sys

try:
    from PIL import Image, ImageChops, ImageDraw, ImageFilter, ImageFont
except ImportError:
    sys.exit("make_logo: needs Pillow; install it with:  sudo apt-get install -y python3-pil")

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
FONT = "/usr/share/fonts/truetype/open-sans/OpenSans-Light.ttf"
TURQUOISE = (63, 224, 208)
AMETHYST = (168, 119, 240)
TEXT = (234, 242, 255)
SS = 4  # supersampling


def mark_layer(size, cx, cy, r):
    """The line drawing of the mark on a transparent layer (supersampled coordinates)."""
    layer = Image.new("RGBA", size, (0, 0, 0, 0))
    d = ImageDraw.Draw(layer)
    w = max(1, int(r * 0.018))
    d.ellipse([cx - r, cy - r, cx + r, cy + r], outline=TURQUOISE + (255,), width=w)
    inner = r * 0.86
    d.ellipse([cx - inner, cy - inner, cx + inner, cy + inner], outline=TURQUOISE + (110,), width=max(1, w // 2))
    pr = r * 0.36
    centres = [(cx, cy)] + [(cx + pr * math.cos(a), cy + pr * math.sin(a))
                            for a in (math.pi / 2 + k * math.pi / 3 for k in range(6))]
    for k, (x, y) in enumerate(centres):
        colour = AMETHYST if k else TURQUOISE
        d.ellipse([x - pr, y - pr, x + pr, y + pr], outline=colour + (235,), width=w)
    c = r * 0.05
    d.ellipse([cx - c, cy - c, cx + c, cy + c], fill=(255, 255, 255, 255))
    return layer


def glow(layer, scale):
    """The layer with a bloom: blurred copies at growing radii, added under the sharp lines."""
    out = Image.new("RGBA", layer.size, (0, 0, 0, 0))
    for radius, strength in ((6, 0.9), (18, 0.7), (48, 0.5)):
        # blur with premultiplied alpha, so the glow keeps the colour of the lines
        blurred = layer.convert("RGBa").filter(ImageFilter.GaussianBlur(radius * scale)).convert("RGBA")
        alpha = blurred.getchannel("A").point(lambda a, s=strength: min(255, int(a * s * 3.0)))
        blurred.putalpha(alpha)
        out = Image.alpha_composite(out, blurred)
    return Image.alpha_composite(out, layer)


def main():
    if not os.path.exists(FONT):
        sys.exit(f"make_logo: font {FONT} missing; install it with:  sudo apt-get install -y fonts-open-sans")
    os.makedirs(os.path.join(ROOT, "assets", "textures"), exist_ok=True)

    # wide logo with the name
    W, H = 1024 * SS, 512 * SS
    art = glow(mark_layer((W, H), W // 2, int(H * 0.40), int(H * 0.27)), SS)
    name_layer = Image.new("RGBA", (W, H), (0, 0, 0, 0))
    d = ImageDraw.Draw(name_layer)
    font = ImageFont.truetype(FONT, 64 * SS)
    text, spacing = "SONAVERA", 22 * SS
    widths = [d.textlength(ch, font=font) for ch in text]
    x = (W - (sum(widths) + spacing * (len(text) - 1))) / 2
    y = int(H * 0.78)
    for ch, wch in zip(text, widths):
        d.text((x, y), ch, font=font, fill=TEXT + (255,), anchor="ls")
        x += wch + spacing
    soft = name_layer.convert("RGBa").filter(ImageFilter.GaussianBlur(10 * SS)).convert("RGBA")
    soft.putalpha(soft.getchannel("A").point(lambda a: int(a * 0.6)))
    art = Image.alpha_composite(art, Image.alpha_composite(soft, name_layer))
    art.resize((1024, 512), Image.LANCZOS).save(os.path.join(ROOT, "assets", "textures", "logo.png"), optimize=True)

    # the mark alone, square
    S = 256 * SS
    icon = glow(mark_layer((S, S), S // 2, S // 2, int(S * 0.36)), SS * 0.45)
    icon.resize((256, 256), Image.LANCZOS).save(os.path.join(ROOT, "assets", "logo.png"), optimize=True)
    print("make_logo: assets/textures/logo.png (1024x512) and assets/logo.png (256x256)")


if __name__ == "__main__":
    main()
