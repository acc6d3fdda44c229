#!/usr/bin/env python3
"""Golden outputs of the game's rules: record them, and check a build against them.

A case is one headless, fixed-step run of the game (autoplay on a level, autoplay from the home
scene, or a script of taps that presses while pieces fall, while collectables are taken and in
booster mode) or one run of the level designer's `simulate`. Each output is reduced to the lines
of the event kinds listed in KNOWN_EVENTS (new kinds may be added to traces without breaking the
goldens) and hashed; tools/golden/expected.txt holds one hash a case.

    python3 tools/golden/golden.py check            # every case against expected.txt
    python3 tools/golden/golden.py check --quick    # a tenth of the cases (for CI)
    python3 tools/golden/golden.py record DIR       # keep every full output in DIR (to diff by hand)
    python3 tools/golden/golden.py check --against DIR   # on a mismatch, show the first differing line
    python3 tools/golden/golden.py rehash           # rewrite expected.txt (only for a wanted change)

The game is started as `dotnet src/Quobbin.Desktop/bin/Release/net10.0/Quobbin.dll` (build it with
`dotnet build -c Release`), or as `--app CMD`.
"""
import argparse
import concurrent.futures
import hashlib
import json
import os
import random
import shlex
import sqlite3
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
EXPECTED = os.path.join(ROOT, "tools", "golden", "expected.txt")
LEVELS = os.path.join(ROOT, "src", "Quobbin", "resources", "Levels")
DEFAULT_APP = "dotnet " + os.path.join(ROOT, "src", "Quobbin.Desktop", "bin", "Release", "net10.0", "Quobbin.dll")
DESIGNER = os.path.join(ROOT, "tools", "Quobbin.LevelDesigner", "bin", "Release", "net10.0", "Quobbin.LevelDesigner.dll")

# The trace's event kinds when the goldens were recorded.
KNOWN_EVENTS = {
    "booster", "collectable", "levelStart", "loneTap", "move", "outOfLimit", "penalty",
    "popupClosed", "popupOpened", "regenerate", "result", "sceneLoaded", "won",
}
MAX_LEVEL = 300
AUTOPLAY_SEEDS = (1, 2)
HOME_SEEDS = (1, 2, 3)
TAP_LEVELS = sorted(set(range(1, MAX_LEVEL + 1, 5)) | set(range(3, MAX_LEVEL + 1, 25)))
SIMULATE_SEEDS = (1, 2)
BOOSTER_STOCK = 40  # so that booster keys place boosters instead of opening the shop


def board_size(level):
    with open(os.path.join(LEVELS, f"{level}.json"), encoding="utf-8") as f:
        data = json.load(f)
    return data["width"], data["height"]


def tap_script(level):
    """Presses every few frames from the end of the goals popup on: cells, and booster keys then a cell."""
    width, height = board_size(level)
    rng = random.Random(level * 7919)
    lines, frame = [], 150
    while frame < 2400:
        if rng.random() < 0.15:
            lines.append(f"{frame} key Alpha{rng.randint(1, 4)}")
            frame += rng.randint(1, 6)
        lines.append(f"{frame} cell {rng.randrange(width)} {rng.randrange(height)}")
        frame += rng.choice((2, 3, 5, 8, 12, 20, 35))
    return "\n".join(lines) + "\n"


def cases(quick):
    result = []
    for level in range(1, MAX_LEVEL + 1):
        for seed in AUTOPLAY_SEEDS:
            result.append((f"autoplay-L{level}-s{seed}", "game",
                           ["--autoplay", "--level", str(level), "--seed", str(seed), "--quit-after", "90"], None))
    for seed in HOME_SEEDS:
        result.append((f"home-s{seed}", "game", ["--autoplay", "--seed", str(seed), "--quit-after", "240"], None))
    for level in TAP_LEVELS:
        result.append((f"taps-L{level}", "game",
                       ["--level", str(level), "--seed", "3", "--quit-after", "50"], tap_script(level)))
    for seed in SIMULATE_SEEDS:
        result.append((f"simulate-s{seed}", "designer", ["--runs", "6", "--seed", str(seed)], None))
    if quick:
        result = [c for i, c in enumerate(result) if i % 10 == 0 or c[1] == "designer" or c[0].startswith("home")]
    return result


def stock_boosters(data_dir, app):
    """A first start makes the store; then every booster gets a stock."""
    run_game(app, data_dir, ["--level", "1", "--quit-after", "0.1"], None)
    with sqlite3.connect(os.path.join(data_dir, "preferences.db")) as db:
        for k in range(4):
            db.execute("INSERT OR REPLACE INTO preferences (key, kind, value) VALUES (?, 1, ?)",
                       (f"num_boosters_{k}", BOOSTER_STOCK))


def run_game(app, data_dir, args, script):
    trace = os.path.join(data_dir, "trace.jsonl")
    command = shlex.split(app) + ["--headless", "--fixed-step", "--backend", "off",
                                  "--data-dir", data_dir, "--trace", trace] + args
    if script is not None:
        path = os.path.join(data_dir, "taps.txt")
        with open(path, "w", encoding="utf-8") as f:
            f.write(script)
        command += ["--taps", path]
    done = subprocess.run(command, capture_output=True, text=True, timeout=600)
    if done.returncode != 0:
        raise RuntimeError(f"{' '.join(command)} exited {done.returncode}: {done.stderr.strip()[-400:]}")
    with open(trace, encoding="utf-8") as f:
        return f.read()


def known_lines(text):
    kept = []
    for line in text.splitlines():
        if json.loads(line).get("event") in KNOWN_EVENTS:
            kept.append(line)
    return "\n".join(kept) + "\n"


def run_case(case, app):
    name, kind, args, script = case
    with tempfile.TemporaryDirectory(prefix="golden-") as tmp:
        if kind == "designer":
            out = os.path.join(tmp, "sim.json")
            command = ["dotnet", DESIGNER, "simulate", "--out", out] + args
            done = subprocess.run(command, capture_output=True, text=True, timeout=900, cwd=ROOT)
            if done.returncode != 0:
                raise RuntimeError(f"{name}: simulate exited {done.returncode}: {done.stderr.strip()[-400:]}")
            with open(out, encoding="utf-8") as f:
                output = f.read()
        else:
            if script is not None:
                stock_boosters(tmp, app)
            output = known_lines(run_game(app, tmp, args, script))
    return name, output


def load_expected():
    expected = {}
    if os.path.exists(EXPECTED):
        with open(EXPECTED, encoding="utf-8") as f:
            for line in f:
                if line.strip() and not line.startswith("#"):
                    name, digest = line.split()
                    expected[name] = digest
    return expected


def digest(text):
    return hashlib.sha256(text.encode("utf-8")).hexdigest()


def first_difference(old, new):
    a, b = old.splitlines(), new.splitlines()
    for i in range(max(len(a), len(b))):
        left = a[i] if i < len(a) else "<end>"
        right = b[i] if i < len(b) else "<end>"
        if left != right:
            return f"line {i + 1}:\n    was {left}\n    now {right}"
    return "same lines"


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("mode", choices=("check", "record", "rehash"))
    parser.add_argument("dir", nargs="?", help="record: where to keep the full outputs")
    parser.add_argument("--app", default=DEFAULT_APP, help="the command that starts the game")
    parser.add_argument("--quick", action="store_true", help="a tenth of the cases")
    parser.add_argument("--against", help="check: a folder of full outputs recorded earlier")
    parser.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    parser.add_argument("--only", help="check only the cases whose name contains this text")
    options = parser.parse_args()
    if options.mode == "record" and not options.dir:
        parser.error("record needs a folder")

    todo = cases(options.quick)
    if options.only:
        todo = [c for c in todo if options.only in c[0]]
    expected = load_expected()
    outputs, failures = {}, []
    with concurrent.futures.ThreadPoolExecutor(max_workers=options.jobs) as pool:
        futures = [pool.submit(run_case, case, options.app) for case in todo]
        for future in concurrent.futures.as_completed(futures):
            try:
                name, output = future.result()
                outputs[name] = output
            except Exception as error:  # a case that cannot run is a failure, not a skip
                failures.append(str(error))

    if options.mode == "record":
        os.makedirs(options.dir, exist_ok=True)
        for name, output in outputs.items():
            with open(os.path.join(options.dir, name + ".txt"), "w", encoding="utf-8") as f:
                f.write(output)
    if options.mode == "rehash":
        with open(EXPECTED, "w", encoding="utf-8") as f:
            f.write("# golden output hashes: python3 tools/golden/golden.py rehash\n")
            for name in sorted(outputs):
                f.write(f"{name} {digest(outputs[name])}\n")
    if options.mode == "check":
        for name in sorted(outputs):
            want = expected.get(name)
            if want is None:
                failures.append(f"{name}: no expected hash")
            elif digest(outputs[name]) != want:
                detail = ""
                kept = os.path.join(options.against, name + ".txt") if options.against else None
                if kept and os.path.exists(kept):
                    with open(kept, encoding="utf-8") as f:
                        detail = " " + first_difference(f.read(), outputs[name])
                failures.append(f"{name}: differs{detail}")

    for failure in failures:
        print("golden:", failure)
    print(f"golden: {len(outputs)} cases run, {len(failures)} failures")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
