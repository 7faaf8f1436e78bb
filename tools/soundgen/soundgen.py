#!/usr/bin/env python3
"""Synthesises every sound of the game into data/sound/*.wav (PCM 16-bit mono, 22050 Hz).

Standard library only:  python3 tools/soundgen/soundgen.py
Effects are short; "login" and "main" are seamless music loops (the tails of late notes wrap to the start).
Every clip is normalised to a peak of PEAK (about -1 dBFS), so none clips.
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050
PEAK = 0.89
ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "data", "sound")
TAU = 2 * math.pi


def note(n):
    """MIDI note number -> frequency."""
    return 440.0 * 2 ** ((n - 69) / 12.0)


class Buf:
    def __init__(self, seconds, loop=False):
        self.n = int(seconds * RATE)
        self.s = [0.0] * self.n
        self.loop = loop

    def add(self, start, samples, gain=1.0):
        i0 = int(start * RATE)
        n = self.n
        s = self.s
        for k, v in enumerate(samples):
            i = i0 + k
            if i >= n:
                if not self.loop:
                    break
                i %= n
            s[i] += v * gain


# ---------------------------------------------------------------- voices

def env_adsr(n, a, d, sus, r, total):
    """Per-sample envelope: attack a, decay d to level sus, release r at the end (seconds)."""
    out = [0.0] * n
    A, D, R = max(1, int(a * RATE)), max(1, int(d * RATE)), max(1, int(r * RATE))
    T = int(total * RATE)
    for i in range(n):
        if i < A:
            e = i / A
        elif i < A + D:
            e = 1 - (1 - sus) * (i - A) / D
        else:
            e = sus
        if i > T - R:
            e *= max(0.0, (T - i) / R)
        out[i] = e
    return out


def tone(freq, dur, wave_kind="sine", a=0.005, d=0.08, sus=0.6, r=0.05, vib=0.0, slide=0.0, harm=None):
    n = int(dur * RATE)
    env = env_adsr(n, a, d, sus, r, dur)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / RATE
        f = freq * (1 + slide * t / dur) * (1 + vib * math.sin(TAU * 5.5 * t))
        ph += f / RATE
        x = ph % 1.0
        if wave_kind == "sine":
            v = math.sin(TAU * x)
        elif wave_kind == "tri":
            v = 4 * abs(x - 0.5) - 1
        elif wave_kind == "square":
            v = (1.0 if x < 0.5 else -1.0) * 0.6
        elif wave_kind == "saw":
            v = (2 * x - 1) * 0.6
        elif wave_kind == "bell":
            v = math.sin(TAU * x) + 0.5 * math.sin(TAU * x * 2.76) * math.exp(-t * 6) + 0.25 * math.sin(TAU * x * 5.4) * math.exp(-t * 10)
        elif wave_kind == "pluck":
            v = math.sin(TAU * x) + 0.35 * math.sin(TAU * 2 * x) * math.exp(-t * 8) + 0.15 * math.sin(TAU * 3 * x) * math.exp(-t * 12)
        else:
            v = math.sin(TAU * x)
        if harm:
            for hm, ha in harm:
                v += ha * math.sin(TAU * x * hm)
        out[i] = v * env[i]
    return out


def noise(dur, a=0.002, decay=20.0, lp=0.5, seed=1, hp=False):
    rnd = random.Random(seed)
    n = int(dur * RATE)
    out = [0.0] * n
    y = 0.0
    prev = 0.0
    A = max(1, int(a * RATE))
    for i in range(n):
        x = rnd.uniform(-1, 1)
        y += lp * (x - y)
        v = y
        if hp:
            v, prev = y - prev, y
        e = (i / A if i < A else 1.0) * math.exp(-decay * i / RATE)
        out[i] = v * e
    return out


def kick(dur=0.25):
    n = int(dur * RATE)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / RATE
        f = 50 + 110 * math.exp(-t * 30)
        ph += f / RATE
        out[i] = math.sin(TAU * ph) * math.exp(-t * 14)
    return out


def sweep(f0, f1, dur, kind="sine", decay=3.0):
    n = int(dur * RATE)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / RATE
        f = f0 * (f1 / f0) ** (t / dur)
        ph += f / RATE
        x = ph % 1.0
        v = math.sin(TAU * x) if kind == "sine" else (4 * abs(x - 0.5) - 1)
        e = min(1.0, i / (0.005 * RATE)) * math.exp(-decay * t)
        out[i] = v * e
    return out


# ---------------------------------------------------------------- effects

def fx_click():
    b = Buf(0.09)
    b.add(0, sweep(1500, 700, 0.06, decay=45), 0.9)
    b.add(0, noise(0.02, decay=200, lp=0.8, seed=2), 0.25)
    return b


def fx_sunflower():   # buy: a happy double "bloop"
    b = Buf(0.4)
    b.add(0.0, tone(note(76), 0.14, "pluck", d=0.1, sus=0.3, r=0.04, slide=0.08), 0.8)
    b.add(0.11, tone(note(83), 0.26, "pluck", d=0.15, sus=0.3, r=0.1, slide=0.05), 0.8)
    b.add(0.0, sweep(300, 900, 0.12, decay=12), 0.3)
    return b


def fx_merge():   # magical sparkle arpeggio
    b = Buf(0.8)
    for k, n in enumerate((72, 76, 79, 84, 88)):
        b.add(k * 0.06, tone(note(n), 0.45, "bell", d=0.25, sus=0.15, r=0.15), 0.45)
    b.add(0, sweep(400, 1600, 0.25, decay=6), 0.25)
    return b


def fx_turntable():   # ticks speeding up then slowing down
    b = Buf(2.6)
    t = 0.0
    gap = 0.16
    k = 0
    while t < 2.45:
        b.add(t, tone(note(91 if k % 2 else 86), 0.05, "tri", a=0.001, d=0.03, sus=0.0, r=0.01), 0.6)
        b.add(t, noise(0.02, decay=150, lp=0.9, seed=k), 0.15)
        k += 1
        t += gap
        gap = max(0.05, gap * 0.86) if t < 1.3 else gap * 1.12
    return b


def fx_alarm():   # level start: a short friendly horn call
    b = Buf(0.9)
    for k, n in enumerate((67, 72, 67, 72)):
        b.add(k * 0.18, tone(note(n), 0.2, "square", a=0.01, d=0.05, sus=0.7, r=0.05), 0.35)
        b.add(k * 0.18, tone(note(n - 12), 0.2, "tri", a=0.01, d=0.05, sus=0.7, r=0.05), 0.35)
    return b


def fx_reward():   # victory fanfare
    b = Buf(1.5)
    seq = [(0.0, 72, 0.12), (0.12, 76, 0.12), (0.24, 79, 0.12), (0.36, 84, 0.7)]
    for t, n, d in seq:
        b.add(t, tone(note(n), d + 0.2, "square", a=0.005, d=0.1, sus=0.5, r=0.15, vib=0.004), 0.3)
        b.add(t, tone(note(n), d + 0.2, "pluck", d=0.1, sus=0.4, r=0.15), 0.3)
    for n in (60, 64, 67):
        b.add(0.36, tone(note(n), 0.9, "tri", a=0.02, d=0.2, sus=0.6, r=0.3), 0.22)
    b.add(0.36, noise(0.5, decay=6, lp=0.7, seed=5, hp=True), 0.12)
    return b


def fx_lose():   # sad descending "wah wah"
    b = Buf(1.5)
    for k, n in enumerate((67, 66, 65)):
        b.add(k * 0.3, tone(note(n), 0.3, "saw", a=0.02, d=0.1, sus=0.7, r=0.08, vib=0.01), 0.45)
    b.add(0.9, tone(note(64), 0.6, "saw", a=0.02, d=0.1, sus=0.7, r=0.3, vib=0.02, slide=-0.06), 0.45)
    return b


def fx_warning():
    b = Buf(0.6)
    for k in range(2):
        b.add(k * 0.25, tone(880, 0.18, "square", a=0.005, d=0.05, sus=0.8, r=0.03), 0.4)
    return b


def fx_get():
    b = Buf(0.4)
    b.add(0, tone(note(83), 0.08, "square", a=0.002, d=0.05, sus=0.5, r=0.02), 0.35)
    b.add(0.07, tone(note(88), 0.3, "square", a=0.002, d=0.12, sus=0.3, r=0.1), 0.35)
    return b


def fx_success():
    b = Buf(0.9)
    for k, n in enumerate((79, 84, 88)):
        b.add(k * 0.09, tone(note(n), 0.5, "bell", d=0.2, sus=0.2, r=0.2), 0.45)
    return b


def fx_fail():
    b = Buf(0.6)
    b.add(0, tone(note(45), 0.45, "saw", a=0.01, d=0.1, sus=0.7, r=0.1, slide=-0.1), 0.5)
    b.add(0, tone(note(46), 0.45, "square", a=0.01, d=0.1, sus=0.6, r=0.1, slide=-0.1), 0.3)
    return b


def fx_levelup():
    b = Buf(1.2)
    b.add(0, sweep(300, 1200, 0.4, kind="tri", decay=2), 0.3)
    for k, n in enumerate((72, 76, 79, 84, 88, 91)):
        b.add(0.2 + k * 0.07, tone(note(n), 0.5, "bell", d=0.2, sus=0.2, r=0.2), 0.35)
    return b


def fx_skill():   # whoosh
    b = Buf(0.7)
    rnd = random.Random(9)
    n = int(0.6 * RATE)
    out = [0.0] * n
    y = 0.0
    for i in range(n):
        t = i / RATE
        lp = 0.05 + 0.6 * math.sin(math.pi * t / 0.6) ** 2
        y += lp * (rnd.uniform(-1, 1) - y)
        out[i] = y * math.sin(math.pi * t / 0.6)
    b.add(0, out, 1.0)
    b.add(0.05, sweep(500, 1500, 0.4, decay=4), 0.25)
    return b


def fx_attack():   # hero shot: a short soft "pew"
    b = Buf(0.22)
    b.add(0, sweep(1400, 420, 0.16, kind="triangle", decay=14), 0.8)
    b.add(0, noise(0.05, decay=60, lp=0.35, seed=5), 0.25)
    return b


def fx_money():   # coin clinks
    b = Buf(0.7)
    for k, (t, f) in enumerate(((0, 2637), (0.09, 3136), (0.2, 2794), (0.3, 3520))):
        b.add(t, tone(f, 0.3, "bell", a=0.001, d=0.1, sus=0.1, r=0.15), 0.35)
    return b


def fx_sell():   # "cha-ching"
    b = Buf(0.8)
    b.add(0, noise(0.12, decay=30, lp=0.9, seed=3, hp=True), 0.5)
    b.add(0.12, tone(note(88), 0.5, "bell", a=0.001, d=0.2, sus=0.2, r=0.2), 0.4)
    b.add(0.12, tone(note(93), 0.5, "bell", a=0.001, d=0.2, sus=0.2, r=0.2), 0.3)
    return b


# ---------------------------------------------------------------- music

def music(bpm, bars, chords, melody, seed, bright=1.0):
    """chords: list of (root midi, minor?) per bar; melody: list of (beat, midi, beats) over the whole loop."""
    beat = 60.0 / bpm
    total = bars * 4 * beat
    b = Buf(total, loop=True)
    for bar in range(bars):
        root, minor = chords[bar % len(chords)]
        third = 3 if minor else 4
        t0 = bar * 4 * beat
        # bass: root on 1 and 3, fifth on the off-beats
        for k, off in enumerate((0, 1.5, 2, 3.5)):
            n = root - 24 + (7 if k % 2 else 0)
            b.add(t0 + off * beat, tone(note(n), beat * 0.9, "tri", a=0.005, d=0.1, sus=0.6, r=0.05), 0.32)
        # arpeggio in eighths
        arp = [root, root + third, root + 7, root + 12, root + 7, root + third, root, root + third]
        for k, n in enumerate(arp):
            b.add(t0 + k * beat / 2, tone(note(n), beat * 0.45, "pluck", a=0.003, d=0.12, sus=0.15, r=0.05), 0.12 * bright)
        # soft pad
        for n in (root, root + third, root + 7):
            b.add(t0, tone(note(n - 12), 4 * beat, "sine", a=0.3, d=0.5, sus=0.7, r=0.6), 0.06)
        # drums: kick on 1 and 3, hat on off-beats, snare-ish noise on 2 and 4
        for off in (0, 2):
            b.add(t0 + off * beat, kick(), 0.35)
        for off in (1, 3):
            b.add(t0 + off * beat, noise(0.12, decay=28, lp=0.6, seed=bar * 7 + off), 0.14)
        for k in range(8):
            b.add(t0 + (k + 0.5) * beat / 2 - beat / 4, noise(0.03, decay=120, lp=0.95, seed=seed + bar * 8 + k, hp=True), 0.06)
    for st, n, ln in melody:
        b.add(st * beat, tone(note(n), ln * beat * 0.95, "square", a=0.01, d=0.1, sus=0.55, r=0.06, vib=0.003), 0.1)
        b.add(st * beat, tone(note(n), ln * beat * 0.95, "pluck", a=0.005, d=0.15, sus=0.4, r=0.06), 0.14)
    return b


def mus_login():
    # 6 bars at 120 bpm... use 8 bars at 160 bpm = 12 s: C G Am F
    chords = [(60, False), (67, False), (69, True), (65, False)]
    mel = []
    phrase = [(0, 76, 1), (1, 79, 1), (2, 81, 1.5), (3.5, 79, 0.5), (4, 79, 2), (6, 74, 1), (7, 76, 1),
              (8, 76, 1), (9, 72, 1), (10, 69, 2), (12, 72, 1), (13, 74, 1), (14, 72, 2)]
    for rep in range(2):
        mel += [(rep * 16 + s, n + (0 if rep == 0 else 0), l) for s, n, l in phrase]
    mel[-1] = (30, 72, 2)
    return music(160, 8, chords, mel, 11)


def mus_main():
    # 8 bars at 120 bpm = 16 s: F G Em Am / F G C C
    chords = [(65, False), (67, False), (64, True), (69, True), (65, False), (67, False), (60, False), (60, False)]
    mel = [(0, 72, 1), (1, 74, 0.5), (1.5, 76, 1.5), (3, 74, 1), (4, 74, 1), (5, 76, 0.5), (5.5, 79, 1.5), (7, 76, 1),
           (8, 76, 1.5), (9.5, 74, 0.5), (10, 72, 1), (11, 71, 1), (12, 72, 2), (14, 69, 2),
           (16, 72, 1), (17, 74, 0.5), (17.5, 76, 1.5), (19, 77, 1), (20, 79, 1.5), (21.5, 77, 0.5), (22, 76, 1), (23, 74, 1),
           (24, 76, 2), (26, 74, 1), (27, 71, 1), (28, 72, 3)]
    return music(120, 8, chords, mel, 23, bright=0.9)


CLIPS = {
    "click": fx_click, "sunflower": fx_sunflower, "merge": fx_merge, "turntable": fx_turntable, "alarm": fx_alarm,
    "reward": fx_reward, "lose": fx_lose, "warning": fx_warning, "get": fx_get, "success": fx_success, "fail": fx_fail,
    "levelup": fx_levelup, "skill": fx_skill, "attack": fx_attack, "money": fx_money, "sell": fx_sell,
    "login": mus_login, "main": mus_main,
}


def write_wav(path, samples):
    peak = max(1e-9, max(abs(v) for v in samples))
    g = PEAK / peak
    frames = bytearray()
    for v in samples:
        x = int(round(v * g * 32767))
        frames += struct.pack("<h", max(-32767, min(32767, x)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


def main(names):
    os.makedirs(OUT, exist_ok=True)
    for name in names or CLIPS:
        buf = CLIPS[name]()
        s = buf.s
        if not buf.loop:   # short fade-out so the tail never clicks
            f = min(len(s), int(0.01 * RATE))
            for i in range(f):
                s[len(s) - 1 - i] *= i / f
        path = os.path.join(OUT, name + ".wav")
        write_wav(path, s)
        print("%-10s %6.2f s %8d bytes" % (name, len(s) / RATE, os.path.getsize(path)))


if __name__ == "__main__":
    main(sys.argv[1:])
