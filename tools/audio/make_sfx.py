"""Writes the game's sound effects, as 16-bit mono WAVs under assets/Audio/Sfx/:

- Sfx_Hit: a blow landing in battle, 0.25 s: a low thump under a short, dark burst of noise.
- Sfx_Heal: a heal or ward landing, 0.5 s: two soft bell tones rising a fifth.
- Sfx_Click: a UI button, 0.07 s: a small wooden tick.
- Sfx_Victory: the sting of a won battle, 2.2 s: a rising brass figure in D major ending on a held chord.
- Sfx_Defeat: the sting of a lost battle, 2.4 s: a falling minor line over a low drum and a fading pad.

Standard library only, and the noise is seeded, so every run writes the same files. Run from the
repository root:
python3 tools/audio/make_sfx.py
"""
import math
from pathlib import Path

from synth import RATE, kick, noise, note, pluck, seeded, soften, tone, write

OUT = Path("assets/Audio/Sfx")

BRASS = (1.0, 0.6, 0.4, 0.25, 0.15)
PAD = (1.0, 0.3, 0.1)
BELL = (1.0, 0.0, 0.35, 0.0, 0.12)


def buffer(seconds):
    return [0.0] * int(seconds * RATE)


def hit():
    buf = buffer(0.25)
    kick(buf, 0.0, 0.9, length=0.22)
    noise(buf, 0.0, 0.55, 0.12, seeded(11), tone_freq=140, smooth=0.55)
    write(OUT / "Sfx_Hit.wav", soften(buf, 1.4), 0.7)


def heal():
    buf = buffer(0.5)
    for start, n in ((0.0, 15), (0.09, 22)):
        tone(buf, start, note(n), 0.4, 0.3, BELL, attack=0.005, release=0.2, decay=5.0)
    write(OUT / "Sfx_Heal.wav", buf, 0.45)


def click():
    buf = buffer(0.07)
    for i in range(len(buf)):
        t = i / RATE
        buf[i] = math.exp(-t / 0.008) * (math.sin(2 * math.pi * 1250 * t) + 0.4 * math.sin(2 * math.pi * 2600 * t))
    noise(buf, 0.0, 0.25, 0.015, seeded(12), smooth=0.2)
    write(OUT / "Sfx_Click.wav", buf, 0.5)


def victory():
    buf = buffer(2.2)
    beat = 0.16
    # D, F#, A, then the D above held over a D major chord.
    for i, n in enumerate((5, 9, 12)):
        tone(buf, i * beat, note(n), beat * 0.95, 0.22, BRASS, attack=0.01, release=0.04)
    tone(buf, 3 * beat, note(17), 1.6, 0.26, BRASS, attack=0.02, release=0.8, decay=0.4, vibrato=0.1)
    for n in (5, 9, 12):
        tone(buf, 3 * beat, note(n), 1.6, 0.09, PAD, attack=0.05, release=0.9, decay=0.3)
    tone(buf, 3 * beat, note(-7), 1.5, 0.25, PAD, attack=0.01, release=0.8, decay=0.8)
    kick(buf, 3 * beat, 0.5)
    pluck(buf, 3 * beat, note(24), 1.2, 0.08)
    write(OUT / "Sfx_Victory.wav", buf, 0.6)


def defeat():
    buf = buffer(2.4)
    beat = 0.34
    # D, C, Bb, A falling over D minor, the last note left to fade.
    for i, n in enumerate((5, 3, 1, 0)):
        length = beat * 0.95 if i < 3 else 1.4
        tone(buf, i * beat, note(n), length, 0.2, BRASS, attack=0.03, release=0.2 if i < 3 else 1.0, decay=0.5)
    for n in (-7, -4, 0):
        tone(buf, 0.0, note(n), 2.3, 0.07, PAD, attack=0.3, release=1.4, decay=0.2)
    kick(buf, 0.0, 0.6, length=0.5)
    kick(buf, 3 * beat, 0.45, length=0.5)
    write(OUT / "Sfx_Defeat.wav", buf, 0.55)


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    hit()
    heal()
    click()
    victory()
    defeat()
