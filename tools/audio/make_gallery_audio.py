"""Writes the gallery's sounds: a short, quiet music loop and a UI click, as 16-bit mono WAVs.

The loop is four bars of a gentle I-vi-IV-V progression in A major at 96 beats per minute:
soft plucked chords, a bass note per bar and a small melody, lengths chosen so the end meets
the start without a gap. Standard library only. Run from the repository root:
python3 tools/audio/make_gallery_audio.py
"""
import math
from pathlib import Path

from synth import RATE, fold, note, pluck, write

OUT = Path("assets/Gallery")


def music():
    beat = 60 / 96
    bar = 4 * beat
    # Chords as semitones above A3: A, F#m, D, E.
    chords = [(0, 4, 7), (-3, 0, 4), (-7, -3, 0), (-5, -1, 2)]
    melody = [12, 11, 9, 7, 9, 7, 4, None, 4, 7, 9, 11, 9, None, 11, None]
    loop = int(len(chords) * bar * RATE)
    tail = int(bar * RATE)
    buf = [0.0] * (loop + tail)
    for b, chord in enumerate(chords):
        pluck(buf, b * bar, note(chord[0] - 12), bar, 0.5)
        for beat_in_bar in range(4):
            for k, n in enumerate(chord):
                pluck(buf, b * bar + beat_in_bar * beat + k * 0.02, note(n), beat * 1.5, 0.16)
    for i, n in enumerate(melody):
        if n is not None:
            pluck(buf, i * bar / 4, note(n), beat * 1.8, 0.3)
    # The last notes ring on into the start, so the loop has no seam.
    write(OUT / "Gallery_Music.wav", fold(buf, loop), 0.35)


def click():
    buf = [0.0] * int(0.06 * RATE)
    for i in range(len(buf)):
        t = i / RATE
        buf[i] = math.exp(-t / 0.012) * math.sin(2 * math.pi * (1800 - 9000 * t) * t)
    write(OUT / "Gallery_Click.wav", buf, 0.4)


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    music()
    click()
