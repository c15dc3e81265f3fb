"""Draws the start screen's backdrop: the valley at dusk under the Greywall range, the old
watchfire tower dark on its crag, birch woods in the foreground.

Standard library only. Run from the repository root: python3 tools/art/make_title_art.py
"""
import math
import struct
import zlib
from pathlib import Path

OUT = Path("assets/UI/Title_Backdrop.png")
W, H = 1280, 720


def write_png(path, rows):
    """rows: one bytes object of RGB triples per row. Rows are 'up'-filtered: the sky compresses to almost nothing."""
    raw = bytearray()
    prev = bytes(W * 3)
    for row in rows:
        raw += b"\x02" + bytes((a - b) & 0xFF for a, b in zip(row, prev))
        prev = row

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    path.write_bytes(png)


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(round(x + (y - x) * t) for x, y in zip(a, b))


def ridge(x, base, waves):
    return base + sum(amp * math.sin(x * freq + phase) for amp, freq, phase in waves)


def sequence(seed):
    """A fixed pseudo-random sequence, so the pictures come out the same on every run."""
    while True:
        seed = (seed * 1103515245 + 12345) % (1 << 31)
        yield seed


def sky(y, horizon, top, mid, low):
    """The sky's colour y pixels from the top: top to mid over the upper part, mid to low down to the horizon."""
    t = y / horizon
    return mix(top, mid, t / 0.55) if t < 0.55 else mix(mid, low, (t - 0.55) / 0.45)


SKY_TOP, SKY_MID, SKY_LOW = (14, 20, 40), (46, 44, 82), (196, 120, 78)
FAR, MID, NEAR = (52, 58, 92), (32, 36, 60), (16, 20, 32)
TOWER = (22, 25, 42)


def main():
    # Heights are measured from the top of the picture.
    far = [ridge(x, 430, [(38, 0.006, 0.4), (17, 0.017, 1.9), (6, 0.051, 0.3)]) for x in range(W)]
    mid = [ridge(x, 500, [(24, 0.004, 2.2), (11, 0.013, 0.7), (4, 0.043, 1.1)]) for x in range(W)]
    # The crag the watchfire stands on rises out of the middle range, right of centre.
    for x in range(W):
        mid[x] -= 120 * math.exp(-(((x - 930) / 70) ** 2))
    near = [ridge(x, 610, [(14, 0.005, 0.9), (6, 0.021, 2.8)]) for x in range(W)]
    # Birches: small spires along the near hills, placed by a fixed sequence, none before the crag.
    hills = list(near)
    seeds = sequence(12345)
    for _ in range(70):
        cx = next(seeds) % W
        height = 18 + next(seeds) % 34
        if 840 < cx < 1020:
            continue
        for x in range(max(0, cx - 8), min(W, cx + 9)):
            near[x] = min(near[x], hills[cx] - height * (1 - abs(x - cx) / 9))
    stars = set()
    for _ in range(160):
        sx = next(seeds) % W
        stars.add((sx, next(seeds) % 330))

    peak = min(range(880, 980), key=lambda x: mid[x])
    top = mid[peak]
    rows = []
    for y in range(H):
        air = sky(y, 470, SKY_TOP, SKY_MID, SKY_LOW)
        row = bytearray()
        for x in range(W):
            c = air
            if (x, y) in stars:
                c = mix(air, (235, 232, 210), 1 - y / 360)
            if y >= far[x]:
                c = mix(FAR, MID, (y - far[x]) / 260)
            # The tower: a tapering shaft with a brazier cup, unlit.
            if top - 92 <= y < top + 4 and abs(x - peak) <= 11 + (y - top + 92) * 0.05:
                c = TOWER
            if top - 104 <= y < top - 92 and abs(x - peak) <= 17 - (top - 92 - y) * 0.6:
                c = TOWER
            if y >= mid[x]:
                c = mix(MID, NEAR, (y - 470) / 220)
            if y >= near[x]:
                c = NEAR
            row += bytes(c)
        rows.append(bytes(row))
    write_png(OUT, rows)


if __name__ == "__main__":
    main()
