"""Writes the characters the game's fonts must draw, one UTF-8 text, to the path given.

The set is the common range of the three CJK scripts (decoded from the first levels of
their legacy encodings, so it tracks what everyday text uses) plus every character the
game's own texts use today.
"""
import pathlib
import sys

ROOT = pathlib.Path(__file__).resolve().parents[2]

RANGES = [
    (0x0020, 0x007E),  # ASCII
    (0x00A0, 0x00FF),  # Latin-1
    (0x2000, 0x206F),  # general punctuation
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0x3040, 0x309F),  # hiragana
    (0x30A0, 0x30FF),  # katakana
    (0x31F0, 0x31FF),  # katakana phonetic extensions
    (0xFF00, 0xFFEF),  # half-width and full-width forms
]


def decode_rows(codec, leads, trails):
    """Every character a two-byte code of the given lead and trail bytes decodes to."""
    chars = set()
    for lead in leads:
        for trail in trails:
            try:
                chars.update(bytes([lead, trail]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars


def common_cjk():
    euc_trails = range(0xA1, 0xFF)
    big5_trails = list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF))
    chars = set()
    # GB2312: symbol rows and level-1 hanzi.
    chars |= decode_rows("gb2312", list(range(0xA1, 0xAA)) + list(range(0xB0, 0xD8)), euc_trails)
    # Big5: symbols and the frequently used hanzi.
    chars |= decode_rows("big5", list(range(0xA1, 0xA4)) + list(range(0xA4, 0xC7)), big5_trails)
    # JIS X 0208 (as EUC-JP): symbol rows and level-1 kanji.
    chars |= decode_rows("euc_jp", list(range(0xA1, 0xA9)) + list(range(0xB0, 0xD0)), euc_trails)
    return chars


def game_texts():
    """Characters of the text assets and of the code (log and exception texts)."""
    chars = set()
    files = [p for ext in ("csv", "xml", "txt") for p in (ROOT / "assets").rglob(f"*.{ext}")
             if (ROOT / "assets" / "fonts") not in p.parents]
    files += list((ROOT / "src").rglob("*.cs"))
    for path in files:
        text = path.read_text(encoding="utf-8-sig")
        chars.update(c for c in text if c.isprintable() or c == "\u3000")
    return chars


def main():
    chars = {chr(c) for lo, hi in RANGES for c in range(lo, hi + 1)}
    chars |= common_cjk()
    chars |= game_texts()
    chars = sorted(c for c in chars if not (0xD800 <= ord(c) <= 0xDFFF))
    pathlib.Path(sys.argv[1]).write_text("".join(chars), encoding="utf-8")
    print(f"{len(chars)} characters", file=sys.stderr)


if __name__ == "__main__":
    main()
