#!/usr/bin/env python3
"""Puts a player record that the game set aside back in place (run it while the game is closed).

    python3 tools/records/restore_record.py DATA_DIR [KEPT_FILE]

DATA_DIR is the game's --data-dir. Without KEPT_FILE the newest kept copy is used: the record the game could not
read ("PlayerCorrupt_vexol", and "PlayerCorrupt_vexol.N" for later ones) or a settings file that failed its check
("k_^player_vexol.kv.corrupt-<time>", only when its content is still whole). The record in use is moved aside as
"k_^player_vexol.kv.replaced-<time>" first, so nothing is lost either way.
"""
import glob
import hashlib
import os
import struct
import sys
import time

MAGIC = "MLSET1"


def file_name(key):
    out = "k_"
    for b in key.encode("utf-8"):
        ch = chr(b)
        if "a" <= ch <= "z" or "0" <= ch <= "9" or ch in "_-":
            out += ch
        elif "A" <= ch <= "Z":
            out += "^" + ch.lower()
        else:
            out += "%%%02X" % b
    return out + ".kv"


def checksum(key, value):
    return hashlib.sha256(struct.pack("<i", len(key)) + key + value).hexdigest()


def decode(data):
    nl = data.find(b"\n")
    parts = data[:nl].decode("ascii", "replace").split(" ")
    if nl < 0 or len(parts) != 4 or parts[0] != MAGIC:
        raise ValueError("not a settings file")
    kl, vl = int(parts[2]), int(parts[3])
    body = data[nl + 1:]
    if len(body) != kl + vl:
        raise ValueError("truncated or padded")
    key, value = body[:kl], body[kl:]
    if checksum(key, value) != parts[1]:
        raise ValueError("checksum mismatch")
    return key.decode("utf-8"), value


def encode(key, value):
    k = key.encode("utf-8")
    return ("%s %s %d %d\n" % (MAGIC, checksum(k, value), len(k), len(value))).encode("ascii") + k + value


def main():
    if len(sys.argv) < 2:
        print(__doc__)
        return 2
    folder = os.path.join(sys.argv[1], "settings")
    target = os.path.join(folder, file_name("Player_vexol"))
    if len(sys.argv) > 2:
        kept = [sys.argv[2]]
    else:
        kept = glob.glob(os.path.join(folder, file_name("PlayerCorrupt_vexol")[:-3] + "*.kv"))
        kept += glob.glob(target + ".corrupt-*")
        kept.sort(key=os.path.getmtime, reverse=True)
    for path in kept:
        try:
            with open(path, "rb") as f:
                _, value = decode(f.read())
        except (OSError, ValueError) as e:
            print("skipping %s: %s" % (os.path.basename(path), e))
            continue
        stamp = time.strftime("%Y%m%d-%H%M%S")
        if os.path.exists(target):
            os.replace(target, "%s.replaced-%s" % (target, stamp))
        temp = target + ".tmp-restore"
        with open(temp, "wb") as f:
            f.write(encode("Player_vexol", value))
            f.flush()
            os.fsync(f.fileno())
        os.replace(temp, target)
        print("restored the player record from %s" % os.path.basename(path))
        return 0
    print("no usable kept record in %s" % folder)
    return 1


if __name__ == "__main__":
    sys.exit(main())
