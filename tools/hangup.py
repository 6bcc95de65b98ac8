#!/usr/bin/env python3
"""Closes the terminal under a running game, as closing a terminal window does, and says how it ended.

    tools/hangup.py --game src/Snapline.Desktop/bin/Debug/net10.0/Snapline.dll --folder /tmp/hup [--runs 5]

Each run starts `dotnet GAME --headless --autoplay --fixed-dt --record FOLDER/N/run.snapreplay
--no-reporting` on a pseudo-terminal of its own (the game leads its session, so the hang-up sends it
SIGHUP, and its console writes fail from then on), waits for "Level = 3", closes the terminal's other
end, and prints the exit code and the last line of the game's log. Then it plays the replay back.
"""

import argparse
import os
import pty
import select
import subprocess
import time


def one_run(game, folder):
    os.makedirs(folder, exist_ok=True)
    replay = os.path.join(folder, "run.snapreplay")
    pid, fd = pty.fork()
    if pid == 0:
        os.execvp("dotnet", ["dotnet", game, "--headless", "--autoplay", "--fixed-dt", "--record", replay,
                             "--no-reporting", "--data-dir", os.path.join(folder, "data")])
    printed = b""
    deadline = time.time() + 60
    while b"Level = 3" not in printed and time.time() < deadline:
        ready, _, _ = select.select([fd], [], [], 1)
        if ready:
            printed += os.read(fd, 4096)
    os.close(fd)
    _, status = os.waitpid(pid, 0)
    with open(os.path.join(folder, "data", "snapline.log"), encoding="utf-8") as log:
        last = log.read().splitlines()[-1]
    played = subprocess.run(["dotnet", game, "--headless", "--no-reporting", "--replay", replay,
                             "--data-dir", os.path.join(folder, "replayed")], capture_output=True, text=True)
    verdict = played.stdout.strip().splitlines()[-1] if played.stdout.strip() else played.stderr.strip()
    return os.waitstatus_to_exitcode(status), last, verdict


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--game", required=True)
    parser.add_argument("--folder", required=True)
    parser.add_argument("--runs", type=int, default=5)
    args = parser.parse_args()
    for n in range(1, args.runs + 1):
        code, last, verdict = one_run(args.game, os.path.join(args.folder, str(n)))
        print(f"run {n}: exit {code} (negative: killed by that signal); log: {last}; replay: {verdict}")


if __name__ == "__main__":
    main()
