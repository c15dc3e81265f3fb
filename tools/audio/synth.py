"""A tiny additive synthesizer and 16-bit mono WAV writer shared by the audio tools. Standard library only.

Voices add into a list of float samples at RATE; `write` normalises to a peak and stores the file.
Loops are made seamless by writing past the loop's end and folding that tail onto its start (`fold`).
"""
import math
import random
import struct
import wave

RATE = 22050


def note(n):
    """Frequency of a note n semitones above A3 (220 Hz)."""
    return 220.0 * 2 ** (n / 12)


def pluck(buf, start, freq, length, level):
    """A soft plucked tone: a sine with one overtone under a fast attack and an exponential decay."""
    first = int(start * RATE)
    for i in range(int(length * RATE)):
        at = first + i
        if at >= len(buf):
            break
        t = i / RATE
        env = min(1.0, t / 0.01) * math.exp(-3.2 * t / length)
        buf[at] += level * env * (math.sin(2 * math.pi * freq * t) + 0.25 * math.sin(4 * math.pi * freq * t))


def tone(buf, start, freq, length, level, partials=(1.0,), attack=0.01, release=0.08, decay=0.0, vibrato=0.0):
    """A held tone of harmonic partials (amplitudes of the 1st, 2nd, ... harmonic) with a linear
    attack, an exponential decay of `decay` per second and a linear release over its last seconds."""
    first = int(start * RATE)
    count = int(length * RATE)
    tau = 2 * math.pi
    for i in range(count):
        at = first + i
        if at >= len(buf):
            break
        t = i / RATE
        env = min(1.0, t / attack if attack > 0 else 1.0, (length - t) / release if release > 0 else 1.0)
        env *= math.exp(-decay * t)
        phase = tau * freq * t + (vibrato * math.sin(tau * 5.0 * t) if vibrato else 0.0)
        buf[at] += level * env * sum(a * math.sin(k * phase) for k, a in enumerate(partials, 1) if a)


def kick(buf, start, level, length=0.35):
    """A drum thump: a sine sweeping down from 110 Hz to 45 Hz under a quick decay."""
    first = int(start * RATE)
    phase = 0.0
    for i in range(int(length * RATE)):
        at = first + i
        if at >= len(buf):
            break
        t = i / RATE
        phase += 2 * math.pi * (45 + 65 * math.exp(-t / 0.04)) / RATE
        buf[at] += level * math.exp(-t / 0.09) * math.sin(phase)


def noise(buf, start, level, length, rng, tone_freq=0.0, smooth=0.5):
    """A noise burst (snare, hat, brush) smoothed by a one-pole filter, with an optional body tone."""
    first = int(start * RATE)
    last = 0.0
    for i in range(int(length * RATE)):
        at = first + i
        if at >= len(buf):
            break
        t = i / RATE
        last = smooth * last + (1 - smooth) * rng.uniform(-1.0, 1.0)
        body = 0.6 * math.sin(2 * math.pi * tone_freq * t) if tone_freq else 0.0
        buf[at] += level * math.exp(-4.6 * t / length) * (last + body)


def seeded(seed):
    """A fixed random source, so every run writes the same files."""
    return random.Random(seed)


def fold(buf, loop):
    """Adds what rings on past `loop` samples onto the start and returns the loop itself."""
    out = buf[:loop]
    for i in range(len(buf) - loop):
        out[i % loop] += buf[loop + i]
    return out


def soften(samples, drive):
    """A gentle saturation (tanh), for heavier voices; `drive` 1 leaves small signals almost as they are."""
    return [math.tanh(drive * s) / drive for s in samples]


def write(path, samples, peak):
    top = max(abs(s) for s in samples) or 1.0
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", round(s / top * peak * 32767)) for s in samples))
