"""Writes the game's music loops, as 16-bit mono WAVs under assets/Audio/Music/:

- Music_Idle: the valley at dusk. F major, 60 beats per minute, 16 s: a slow pad, a plucked
  arpeggio, a round bass and a flute-like melody over Fmaj7 - Am7 - Bbmaj7 - Csus4/C.
- Music_Battle1: a steady march. D minor, 128 beats per minute, 15 s: drum, snare, walking
  bass, brass-like chord stabs and a fife melody.
- Music_Battle2: tense. E minor, 80 beats per minute, 12 s: a sixteenth-note ostinato over a
  pulsing bass, a swelling string pad and a sparse line, with a Phrygian F and a B7 for unrest.
- Music_Battle3: the boss. C minor, 140 beats per minute, 13.7 s: heavy driving bass in octaves,
  power chords, a dark choir pad, kick and snare, slightly saturated.

Every piece is whole bars long and what rings past its end is folded onto its start, so each
loops without a seam. Notes are semitones above A3 (220 Hz). Standard library only, and the
noise is seeded, so every run writes the same files. Run from the repository root:
python3 tools/audio/make_music.py
"""
from pathlib import Path

from synth import RATE, fold, kick, noise, note, pluck, seeded, soften, tone, write

OUT = Path("assets/Audio/Music")

# Timbres as harmonic amplitudes.
FLUTE = (1.0, 0.15, 0.05)
PAD = (1.0, 0.3, 0.1)
STRINGS = (1.0, 0.5, 0.33, 0.25, 0.12)
BRASS = (1.0, 0.6, 0.4, 0.25, 0.15)
BASS = (1.0, 0.5, 0.25)
HEAVY_BASS = (1.0, 0.7, 0.5, 0.35, 0.25, 0.15)
CHOIR = (1.0, 0.3, 0.5, 0.1, 0.2)


class Piece:
    """A buffer of whole bars plus a tail for what rings on past the end."""

    def __init__(self, bpm, bars, beats_per_bar=4, tail=3.0):
        self.beat = 60 / bpm
        self.bar = beats_per_bar * self.beat
        self.loop = int(round(bars * self.bar * RATE))
        self.buf = [0.0] * (self.loop + int(tail * RATE))

    def at(self, bar, beat=0.0):
        """Seconds from the start to a beat of a bar."""
        return bar * self.bar + beat * self.beat

    def melody(self, lines, partials, level, vibrato=0.0, legato=1.05):
        """Lines per bar of (note or None, beats); each bar's notes run from its first beat."""
        for b, line in enumerate(lines):
            beat = 0.0
            for n, length in line:
                if n is not None:
                    tone(self.buf, self.at(b, beat), note(n), length * self.beat * legato, level,
                         partials, attack=0.04, release=0.15, decay=0.15, vibrato=vibrato)
                beat += length

    def done(self, path, peak, drive=0.0):
        samples = fold(self.buf, self.loop)
        write(path, soften(samples, drive) if drive else samples, peak)


def idle():
    p = Piece(bpm=60, bars=4)
    # Fmaj7, Am7, Bbmaj7, Csus4 resolving to C.
    chords = [(8, 12, 15, 19), (12, 15, 19, 22), (1, 5, 8, 12), (3, 8, 10, 15)]
    roots = [-16, -12, -23, -21]
    for b, chord in enumerate(chords):
        for n in chord[:3]:
            for detune in (1.0, 1.003):
                tone(p.buf, p.at(b), note(n) * detune, p.bar + 0.8, 0.045, PAD, attack=1.2, release=1.4)
        tone(p.buf, p.at(b), note(roots[b]), p.bar, 0.22, BASS, attack=0.05, release=1.0, decay=0.25)
        tone(p.buf, p.at(b, 2), note(roots[b] + 12), 2 * p.beat, 0.08, BASS, attack=0.05, release=0.8, decay=0.4)
        arpeggio = [chord[0], chord[1], chord[2], chord[3], chord[2], chord[1], chord[2], chord[3]]
        if b == 3:  # the suspension resolves: F falls to E
            arpeggio[4:] = [10, 7, 10, 15]
        for i, n in enumerate(arpeggio):
            pluck(p.buf, p.at(b, i / 2), note(n), 1.4, 0.11 if i % 2 == 0 else 0.08)
    p.melody([
        [(12, 1.5), (15, 0.5), (19, 2)],
        [(17, 1), (15, 1), (12, 2)],
        [(10, 1), (12, 1), (17, 2)],
        [(15, 1.5), (13, 0.5), (12, 1), (10, 1)],
    ], FLUTE, 0.12, vibrato=0.25)
    p.done(OUT / "Music_Idle.wav", 0.3)


def battle_march():
    p = Piece(bpm=128, bars=8)
    rng = seeded(1)
    # Dm, Bb, C, Dm, Dm, Gm, A, A.
    chords = [(5, 8, 12), (1, 5, 8), (3, 7, 10), (5, 8, 12), (5, 8, 12), (-2, 1, 5), (0, 4, 7), (0, 4, 7)]
    roots = [-7, -11, -9, -7, -7, -14, -12, -12]
    for b, chord in enumerate(chords):
        for beat in range(4):
            bass = roots[b] + (7 if beat % 2 else 0)
            tone(p.buf, p.at(b, beat), note(bass), 0.9 * p.beat, 0.2, BASS, attack=0.01, release=0.08, decay=2.0)
            if beat % 2 == 0:
                kick(p.buf, p.at(b, beat), 0.5)
                for n in chord:
                    tone(p.buf, p.at(b, beat + 0.5), note(n), 0.4 * p.beat, 0.05, BRASS, attack=0.02, release=0.06, decay=3.0)
            else:
                noise(p.buf, p.at(b, beat), 0.16, 0.16, rng, tone_freq=190, smooth=0.3)
        if b % 2 == 1:  # a soft ruff into the next bar
            for k in (3.5, 3.75):
                noise(p.buf, p.at(b, k), 0.07, 0.08, rng, tone_freq=190, smooth=0.3)
    p.melody([
        [(12, 1), (17, 1), (17, 0.5), (19, 0.5), (20, 1)],
        [(20, 1.5), (19, 0.5), (17, 2)],
        [(19, 1), (15, 1), (10, 1), (15, 1)],
        [(12, 3), (None, 1)],
        [(12, 0.5), (12, 0.5), (17, 1), (20, 1), (24, 1)],
        [(22, 1.5), (20, 0.5), (17, 1), (13, 1)],
        [(16, 1), (19, 1), (12, 1), (16, 1)],
        [(19, 2), (None, 2)],
    ], FLUTE, 0.11, vibrato=0.15, legato=0.9)
    p.done(OUT / "Music_Battle1.wav", 0.35)


def battle_tense():
    p = Piece(bpm=80, bars=4)
    rng = seeded(2)
    # Em, F (the Phrygian step), Em, B7: chord tones for the ostinato and the pad.
    ostinato = [(7, 10, 14), (8, 12, 15), (7, 10, 14), (6, 9, 12)]
    pads = [(-5, -2, 2), (-4, 0, 3), (-5, -2, 2), (-10, -6, 0)]
    roots = [-17, -16, -17, -22]
    for b in range(4):
        low, mid, high = ostinato[b]
        for i, n in enumerate([low, high, mid, high] * 4):
            pluck(p.buf, p.at(b, i / 4), note(n), 0.35, 0.09 if i % 4 == 0 else 0.06)
        for i in range(8):
            tone(p.buf, p.at(b, i / 2), note(roots[b]), 0.4 * p.beat, 0.16 if i % 2 == 0 else 0.11,
                 BASS, attack=0.01, release=0.05, decay=4.0)
            noise(p.buf, p.at(b, i / 2), 0.035, 0.05, rng, smooth=0.05)
        kick(p.buf, p.at(b), 0.45, length=0.6)
        kick(p.buf, p.at(b, 2.5), 0.25)
        for n in pads[b]:
            tone(p.buf, p.at(b), note(n), p.bar + 0.3, 0.04, STRINGS, attack=1.8, release=0.6, vibrato=0.1)
    p.melody([
        [(14, 3), (15, 1)],
        [(15, 2), (12, 2)],
        [(10, 1.5), (12, 0.5), (14, 2)],
        [(18, 2), (14, 1), (12, 1)],
    ], STRINGS, 0.07, vibrato=0.3)
    p.done(OUT / "Music_Battle2.wav", 0.35)


def battle_boss():
    p = Piece(bpm=140, bars=8)
    rng = seeded(3)
    # Cm, Cm, Ab, Bb, Cm, Cm, Db, G.
    roots = [-21, -21, -25, -23, -21, -21, -20, -26]
    thirds = [3, 3, 4, 4, 3, 3, 4, 4]
    for b, root in enumerate(roots):
        for i in range(8):
            accent = i in (0, 3, 6)
            for octave in (0, 12):
                tone(p.buf, p.at(b, i / 2), note(root + octave), 0.45 * p.beat, 0.16 if accent else 0.1,
                     HEAVY_BASS, attack=0.005, release=0.04, decay=3.0)
        for beat, length in ((0, 1.4), (1.5, 0.4), (3, 0.9)):
            for n in (root + 12, root + 19, root + 24):
                tone(p.buf, p.at(b, beat), note(n), length * p.beat, 0.06, BRASS, attack=0.01, release=0.06, decay=1.0)
        for beat in (0, 1.5, 2):
            kick(p.buf, p.at(b, beat), 0.55)
        for beat in (1, 3):
            noise(p.buf, p.at(b, beat), 0.2, 0.2, rng, tone_freq=170, smooth=0.25)
        for n in (root + 24, root + 24 + thirds[b], root + 31):
            tone(p.buf, p.at(b), note(n), p.bar + 0.2, 0.035, CHOIR, attack=0.5, release=0.5, vibrato=0.2)
    p.melody([
        [(3, 1), (6, 1), (10, 2)],
        [(11, 1), (10, 1), (6, 1), (5, 1)],
        [(3, 2), (6, 1), (11, 1)],
        [(5, 2), (8, 1), (13, 1)],
        [(15, 2), (13, 1), (10, 1)],
        [(11, 1), (10, 1), (6, 2)],
        [(8, 2), (11, 1), (16, 1)],
        [(14, 2), (17, 1), (14, 1)],
    ], BRASS, 0.09, vibrato=0.1)
    p.done(OUT / "Music_Battle3.wav", 0.3, drive=2.0)


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    idle()
    battle_march()
    battle_tense()
    battle_boss()
