"""Makes the game's small WAV sounds from plain sine/noise synthesis (no samples from anywhere).

Run from this folder: python3 make_sounds.py. Writes 16-bit mono PCM files beside itself.
"""
import math
import random
import struct
import wave

RATE = 22050


def write(name, samples, rate=RATE):
    with wave.open(name, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples))


def tone(freq, seconds, volume=0.5, decay=6.0, rate=RATE):
    n = int(seconds * rate)
    return [volume * math.sin(2 * math.pi * freq * i / rate) * math.exp(-decay * i / n) for i in range(n)]


def mix(*tracks):
    n = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(n)]


def delayed(track, seconds, rate=RATE):
    return [0.0] * int(seconds * rate) + track


# A short UI click.
write("se_click.wav", tone(1800, 0.04, 0.6, 9) )
# The clear chime: a rising major arpeggio C6 E6 G6 C7.
notes = [1046.5, 1318.5, 1568.0, 2093.0]
write("se_clear.wav", mix(*[delayed(tone(f, 0.6, 0.3, 5), i * 0.09) for i, f in enumerate(notes)]))
# Two falling "oh no" voices, lower for the man.
write("se_dead_man.wav", [0.4 * math.sin(2 * math.pi * (220 - 90 * i / (0.5 * RATE)) * i / RATE) * (1 - i / (0.5 * RATE)) for i in range(int(0.5 * RATE))])
write("se_dead_woman.wav", [0.4 * math.sin(2 * math.pi * (440 - 160 * i / (0.5 * RATE)) * i / RATE) * (1 - i / (0.5 * RATE)) for i in range(int(0.5 * RATE))])
# A soft noise burst for launchers.
rnd = random.Random(7)
n = int(0.15 * RATE)
write("se_shoot.wav", [0.35 * (rnd.random() * 2 - 1) * math.exp(-8 * i / n) for i in range(n)])

# Background music: an 8-bar loop of plucked notes over a bass, 11025 Hz to keep it small.
BRATE = 11025
beat = 0.25
melody = [523.3, 659.3, 784.0, 659.3, 587.3, 698.5, 880.0, 698.5,
          523.3, 659.3, 784.0, 1046.5, 784.0, 659.3, 587.3, 493.9] * 2
bass = [130.8, 174.6, 130.8, 196.0] * 2
length = int(len(melody) * beat * BRATE)
track = [0.0] * length
for i, f in enumerate(melody):
    for j, s in enumerate(tone(f, beat * 1.5, 0.18, 5, BRATE)):
        k = int(i * beat * BRATE) + j
        track[k % length] += s
for i, f in enumerate(bass):
    for j, s in enumerate(tone(f, beat * 4, 0.22, 2, BRATE)):
        k = int(i * beat * 4 * BRATE) + j
        track[k % length] += s
write("bgm_main.wav", track, BRATE)
