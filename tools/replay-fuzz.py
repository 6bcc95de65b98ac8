#!/usr/bin/env python3
"""Plays damaged copies of a recorded replay through the real program and counts how it took them.

    tools/replay-fuzz.py --game out/Snapline --replay run.snapreplay [--count 300] [--seed 22]

Record the replay with the same build (a replay of another version is refused before its header is
read), e.g. `Snapline --headless --autoplay --frames 1200 --seed 7 --record run.snapreplay`.
Each copy gets one damage: bit flips, a cut, a length field (`ff ff ff ff ff 01` and others), a
header value, a frame value. It runs `--headless --replay` in a data folder of its own, with a time
limit and a 2 GiB heap limit (a crowd of 2^31 stickmen would otherwise take the machine down).

A run is a crash when it ends by a signal, with an exit code other than 0 or 1, with an unhandled
exception or the game's "unexpected error" line, or leaves a crash report. Exit 1 with one line is a
refusal (or a replay that parts from its recording), which is what a damaged file should get.
"""

import argparse
import concurrent.futures
import os
import random
import shutil
import struct
import subprocess
import sys
import tempfile
import time


def read_7bit(data, at):
    value = shift = 0
    while True:
        byte = data[at]
        at += 1
        value |= (byte & 0x7F) << shift
        shift += 7
        if byte < 0x80:
            return value, at


def layout(data):
    """Offsets of the fields a mutation aims at, read from an undamaged replay."""
    fields = {"version": 12}
    length, at = read_7bit(data, 12)
    at += length
    fields["seed"], fields["stress"], fields["store_count"] = at, at + 4, at + 8
    count = struct.unpack_from("<i", data, at + 8)[0]
    at += 12
    fields["store_keys"], fields["store_values"] = [], []
    for _ in range(count):
        fields["store_keys"].append(at)
        length, at = read_7bit(data, at)
        at += length
        fields["store_values"].append(at)
        at += 4
    fields["frames"] = at
    frames = []
    format = struct.unpack_from("<i", data, 8)[0]
    while data[at] == 1:
        frames.append(at)
        # Format 2: 47 bytes a frame. Format 3: 56, and 9 more for each press or release inside it (their count at byte 46).
        at += 47 if format == 2 else 56 + 9 * data[at + 46]
    fields["frame_list"], fields["end"] = frames, at
    return fields


LENGTHS = [b"\xff\xff\xff\xff\xff\x01", b"\xff\xff\xff\xff\x0f", b"\xff\xff\xff\xff\x07", b"\x80\x80\x80\x80\x80\x80", b"\xff\x7f", b"\x00"]
INTS = [0x7FFFFFFF, -1, -0x80000000, 10_001, 1_000_000, 0]
FLOATS = [float("nan"), float("inf"), -1.0, 1e30, 0.0, 1e-30]


def mutate(data, fields, rng):
    data = bytearray(data)
    kind = rng.choice(["bits", "bits", "cut", "length", "length", "header", "header", "frame"])
    if kind == "bits":
        for _ in range(rng.randint(1, 8)):
            data[rng.randrange(len(data))] ^= 1 << rng.randrange(8)
        return kind, bytes(data)
    if kind == "cut":
        return kind, bytes(data[: rng.randrange(len(data))])
    if kind == "length":
        at = rng.choice([fields["version"]] + fields["store_keys"] + [fields["end"] + 6])
        return kind, bytes(data[:at]) + rng.choice(LENGTHS) + bytes(data[at + 1 :])
    if kind == "header":
        at = rng.choice([fields["seed"], fields["stress"], fields["stress"], fields["store_count"]] + fields["store_values"])
        struct.pack_into("<i", data, at, rng.choice(INTS))
        return kind, bytes(data)
    frame = rng.choice(fields["frame_list"])
    if rng.random() < 0.2:
        data[frame] = rng.choice([0, 3, 0xFF])
    else:
        # Frame seconds, screen width and height, pointer x and y, the stick's x and y.
        struct.pack_into("<f", data, frame + rng.choice([1, 5, 9, 13, 17, 30, 34]), rng.choice(FLOATS))
    return kind, bytes(data)


def run(game, path, limit):
    folder = tempfile.mkdtemp(prefix="snapline-fuzz-")
    env = dict(os.environ, DOTNET_GCHeapHardLimit="0x80000000")
    started = time.monotonic()
    try:
        done = subprocess.run([game, "--headless", "--replay", path, "--data-dir", folder], capture_output=True, text=True, errors="replace", timeout=limit, env=env)
        code, out = done.returncode, done.stdout + done.stderr
    except subprocess.TimeoutExpired:
        code, out = None, ""
    seconds = time.monotonic() - started
    reports = [n for n in os.listdir(folder) if n.startswith("crash-")]
    shutil.rmtree(folder, ignore_errors=True)
    if code is None:
        return "slow", seconds, f"over {limit} s"
    last = out.strip().splitlines()[-1] if out.strip() else ""
    if code not in (0, 1) or "Unhandled exception" in out or "unexpected error" in out or reports:
        return "crash", seconds, f"exit {code}: {last}"
    return ("refused" if code == 1 and "Replay" not in last else "played"), seconds, last


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--game", required=True)
    parser.add_argument("--replay", required=True)
    parser.add_argument("--count", type=int, default=300)
    parser.add_argument("--seed", type=int, default=22)
    parser.add_argument("--limit", type=float, default=40)
    parser.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) // 2))
    parser.add_argument("--keep", help="copy the files that crashed or ran over the limit here")
    args = parser.parse_args()

    original = open(args.replay, "rb").read()
    fields = layout(original)
    rng = random.Random(args.seed)
    work = tempfile.mkdtemp(prefix="snapline-fuzz-files-")
    cases = []
    for n in range(args.count):
        kind, data = mutate(original, fields, rng)
        path = os.path.join(work, f"{n:03d}-{kind}.snapreplay")
        open(path, "wb").write(data)
        cases.append(path)

    counts = {}
    with concurrent.futures.ThreadPoolExecutor(args.jobs) as pool:
        for path, (outcome, seconds, line) in zip(cases, pool.map(lambda p: run(args.game, p, args.limit), cases)):
            counts[outcome] = counts.get(outcome, 0) + 1
            if outcome in ("crash", "slow"):
                print(f"{outcome:6} {os.path.basename(path)} {seconds:5.1f} s  {line}")
                if args.keep:
                    os.makedirs(args.keep, exist_ok=True)
                    shutil.copy(path, args.keep)
    shutil.rmtree(work, ignore_errors=True)
    print(f"{args.count} replays: " + ", ".join(f"{counts.get(k, 0)} {k}" for k in ("played", "refused", "crash", "slow")))
    return 1 if counts.get("crash") or counts.get("slow") else 0


if __name__ == "__main__":
    sys.exit(main())
