#!/usr/bin/env python3
"""Frame cost, start-up and memory of the game against a bare window of the same library and,
when installed, Swell Foop, measured side by side under one virtual display.

    python3 bench/frame-cost.py [--reps 5] [--autoplay-seconds 60] [--size 540x960]
                                [--only map,home] [--no-startup] [--reference DIR]

Builds the game and the bare window (Release), starts its own Xvfb, then runs every case once
per repetition, interleaved, so that a busy machine weighs on all of them alike. Figures:
  start-up   process start to the first non-black pixel on the screen (Xvfb's screen file is polled), with
             a fresh shader cache each time (as on a first start) and with a cache kept between
             runs of the same program (as on every later start)
  still CPU  % of one core over a quiet stretch (all threads of the process)
  ms/frame   CPU milliseconds per presented frame while something moves
  RSS        resident memory at the end of the stretch
Prints min / median / max per case and the ratios the targets are stated in.
--only keeps the still and moving cases whose names hold one of the given words; --reference runs
the game built in another checkout (DIR, built in Release beforehand) beside this one, case by case,
so that a change is measured against what it changes in the same run.
"""

import argparse
import json
import os
import shutil
import signal
import statistics
import struct
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME_DIR = os.path.join(ROOT, "src", "Quobbin.Desktop", "bin", "Release", "net10.0")
NATIVE_GAME = os.path.join(GAME_DIR, "native", "Quobbin")
PLAIN_GAME = os.path.join(GAME_DIR, "Quobbin")
BARE = os.path.join(ROOT, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow")
SWELL = shutil.which("swell-foop") or ("/usr/games/swell-foop" if os.path.exists("/usr/games/swell-foop") else None)
TICK = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK


def rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return float("nan")


def screen_has_content(framebuffer):
    """True when any pixel of the screen is not black. Xvfb keeps its screen in a file (-fbdir), an
    XWD image: header, colour map, pixels; reading it costs far less than a screen dump."""
    with open(framebuffer, "rb") as f:
        raw = f.read()
    if len(raw) < 100:
        return False
    header_size = struct.unpack(">I", raw[0:4])[0]
    ncolors = struct.unpack(">I", raw[76:80])[0]
    return len(raw[header_size + ncolors * 12:].strip(b"\0")) > 0


def presented(stats_file):
    try:
        with open(stats_file) as f:
            return json.load(f)["presentedFrames"]
    except (OSError, ValueError, KeyError):
        return None


class Run:
    """One program under the virtual display, with its own data folder."""

    def __init__(self, display, argv, stats=None, cache=None):
        self.home = tempfile.mkdtemp(prefix="quobbin-bench-")
        env = dict(os.environ, DISPLAY=display, HOME=self.home, XDG_DATA_HOME=self.home,
                   XDG_CONFIG_HOME=self.home, XDG_CACHE_HOME=cache or self.home)
        env.pop("WAYLAND_DISPLAY", None)
        self.stats = os.path.join(self.home, "stats.json") if stats else None
        self.trace = os.path.join(self.home, "trace.jsonl")
        argv = [a.replace("{data}", os.path.join(self.home, "data")).replace("{trace}", self.trace) for a in argv]
        if self.stats:
            argv += ["--stats", self.stats]
        self.started = time.monotonic()
        self.proc = subprocess.Popen(argv, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)

    def stop(self):
        if self.proc.poll() is None:
            self.proc.send_signal(signal.SIGTERM)
            try:
                self.proc.wait(5)
            except subprocess.TimeoutExpired:
                self.proc.kill()
                self.proc.wait()
        shutil.rmtree(self.home, ignore_errors=True)


def measure_startup(display, argv, cache=None):
    run = Run(display.name(), argv, cache=cache)
    framebuffer = display.framebuffer
    try:
        while time.monotonic() - run.started < 20:
            if screen_has_content(framebuffer):
                return time.monotonic() - run.started
            if run.proc.poll() is not None:
                return None
            time.sleep(0.005)
        return None
    finally:
        run.stop()
        time.sleep(0.3)


def traced(run, words, timeout=30):
    """Waits until the game's trace holds a line with all of `words`; False when it never does."""
    end = time.monotonic() + timeout
    while time.monotonic() < end and run.proc.poll() is None:
        try:
            with open(run.trace) as f:
                if any(all(w in line for w in words) for line in f):
                    return True
        except OSError:
            pass
        time.sleep(0.02)
    return False


def measure_stretch(display, argv, settle, seconds, stats=False, after=None):
    """CPU % of a core over [settle, settle + seconds], ms per presented frame, and RSS. With `after`
    (words of a trace line) the stretch starts `settle` seconds after the game traced that line, so
    that a slow start on a busy machine does not move an opening animation into it."""
    run = Run(display, argv + (["--trace", "{trace}"] if after else []), stats)
    try:
        if after and not traced(run, after):
            return None
        time.sleep(settle)
        if run.proc.poll() is not None:
            return None
        c0, f0, t0 = cpu_seconds(run.proc.pid), presented(run.stats) if stats else None, time.monotonic()
        time.sleep(seconds)
        if run.proc.poll() is not None:
            return None
        c1, f1, t1 = cpu_seconds(run.proc.pid), presented(run.stats) if stats else None, time.monotonic()
        rss = rss_mb(run.proc.pid)
        cpu = c1 - c0
        frames = (f1 - f0) if (f0 is not None and f1 is not None) else None
        return {
            "cpu%": 100 * cpu / (t1 - t0),
            "ms/frame": 1000 * cpu / frames if frames else None,
            "fps": frames / (t1 - t0) if frames else None,
            "rss": rss,
        }
    finally:
        run.stop()
        time.sleep(0.3)


class Display:
    """Our own Xvfb; started again when its socket goes (a shared machine's clean-up may remove it)."""

    def __init__(self, number):
        self.number = number
        self.proc = None
        self.fbdir = tempfile.mkdtemp(prefix="quobbin-bench-fb-")
        self.framebuffer = os.path.join(self.fbdir, "Xvfb_screen0")

    def name(self):
        if self.proc is None or self.proc.poll() is not None or not os.path.exists(f"/tmp/.X11-unix/X{self.number}"):
            self.stop()
            os.makedirs(self.fbdir, exist_ok=True)
            self.proc = subprocess.Popen(["Xvfb", f":{self.number}", "-screen", "0", "1200x1000x24", "-br", "-nolisten", "tcp",
                                          "-fbdir", self.fbdir],
                                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(1.5)
        return f":{self.number}"

    def stop(self):
        if self.proc is not None and self.proc.poll() is None:
            self.proc.terminate()
            self.proc.wait()
        self.proc = None
        shutil.rmtree(self.fbdir, ignore_errors=True)


def retried(measure, attempts=3):
    """A run that died (a lost display) is tried again; a result of None stays after the last attempt."""
    for _ in range(attempts):
        result = measure()
        if result is not None:
            return result
    return None


def summary(values):
    values = [v for v in values if v is not None]
    if not values:
        return "n/a"
    return f"{min(values):8.1f} {statistics.median(values):8.1f} {max(values):8.1f}"


def median(values):
    values = [v for v in values if v is not None]
    return statistics.median(values) if values else None


def with_reference(cases, game_program, reference):
    """Each case of the game followed by the same case of the reference build."""
    out = []
    for name, argv, *rest in cases:
        out.append((name, argv, *rest))
        if argv[0] == game_program:
            out.append((name + " (reference)", [reference] + argv[1:], *rest))
    return out


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--reps", type=int, default=5)
    parser.add_argument("--autoplay-seconds", type=float, default=60)
    parser.add_argument("--size", default="540x960")
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--plain", action="store_true", help="measure the plain (JIT) program instead of the native one")
    parser.add_argument("--only", default="", help="comma-separated words: keep the cases whose names hold one")
    parser.add_argument("--no-startup", action="store_true", help="skip the start-up cases")
    parser.add_argument("--still-seconds", type=float, default=5, help="length of each still stretch (a longer one resolves smaller figures)")
    parser.add_argument("--reference", metavar="DIR", help="another checkout whose Release build runs beside this one")
    args = parser.parse_args()

    if not args.no_build:
        for project in ("src/Quobbin.Desktop", "bench/BareWindow"):
            subprocess.run(["dotnet", "build", "-c", "Release", "--nologo", "-v", "q", project], cwd=ROOT, check=True,
                           stdout=subprocess.DEVNULL)

    display = Display(200 + os.getpid() % 500)

    window = ["--window", args.size]
    game_program = PLAIN_GAME if args.plain or not os.path.exists(NATIVE_GAME) else NATIVE_GAME
    print(f"game: {os.path.relpath(game_program, ROOT)}", file=sys.stderr)
    game = [game_program, "--data-dir", "{data}", "--seed", "7"] + window
    bare = [BARE, "--quit-after", "600", "--window", args.size]
    quads = 9 * 10 + 30  # a 9 x 10 board, its tiles under it and the HUD's pieces
    cases = {
        "start-up (s)": [("bare window", bare), ("game", game)] + ([("Swell Foop", [SWELL])] if SWELL else []),
    }
    still = [
        ("bare window", bare, 3, args.still_seconds, False),
        ("home (gift popup open)", game, 6, args.still_seconds, True),
        # From the close of the level's goals (the hint is due 5 s later), past their 0.5 s closing animation.
        ("board, untouched (before the hint)", game + ["--level", "1"], 0.8, min(3.5, args.still_seconds), True,
         ['"popupClosed"', "LevelGoalsPopup"]),
        ("board with a popup open", game + ["--level", "1", "--popup", "Popups/SettingsPopup"], 6, args.still_seconds, True),
        ("map (its avatar bobs)", game + ["--scene", "LevelScene"], 5, args.still_seconds, True),
    ] + ([("Swell Foop", [SWELL], 3, args.still_seconds, False)] if SWELL else [])
    moving = [
        (f"bare window, {quads} textured quads", [BARE, "--quit-after", "600", "--quads", str(quads), "--window", args.size], 3, 5, True),
        ("board, hint pulsing", game + ["--level", "1"], 11, 5, True),
        ("autoplay", game + ["--level", "1", "--autoplay"], 5, max(1.0, args.autoplay_seconds - 5), True),
    ]
    if args.reference:
        reference = os.path.join(os.path.abspath(args.reference), os.path.relpath(game_program, ROOT))
        if not os.path.exists(reference):
            sys.exit(f"the reference has no {os.path.relpath(game_program, ROOT)}: build it, or measure both with --plain")
        still = with_reference(still, game_program, reference)
        moving = with_reference(moving, game_program, reference)
        cases["start-up (s)"] = with_reference(cases["start-up (s)"], game_program, reference)
    if args.only:
        words = [w for w in args.only.split(",") if w]
        still = [c for c in still if any(w in c[0] for w in words)]
        moving = [c for c in moving if any(w in c[0] for w in words)]
    if args.no_startup:
        cases["start-up (s)"] = []

    results = {}
    caches = {name: tempfile.mkdtemp(prefix="quobbin-bench-cache-") for name, _ in cases["start-up (s)"]}
    try:
        for name, argv in cases["start-up (s)"]:
            measure_startup(display, argv, caches[name])
        for rep in range(args.reps):
            print(f"repetition {rep + 1} of {args.reps}", file=sys.stderr, flush=True)
            for name, argv in cases["start-up (s)"]:
                results.setdefault(("start", name), []).append(retried(lambda: measure_startup(display, argv)))
                results.setdefault(("warm", name), []).append(retried(lambda: measure_startup(display, argv, caches[name])))
            for name, argv, settle, seconds, stats, *after in still + moving:
                results.setdefault(("stretch", name), []).append(
                    retried(lambda: measure_stretch(display.name(), argv, settle, seconds, stats, *after)))
    finally:
        display.stop()
        for cache in caches.values():
            shutil.rmtree(cache, ignore_errors=True)

    def pick(name, key):
        return [r[key] if r else None for r in results.get(("stretch", name), [])]

    print(f"\n{args.reps} repetitions, window {args.size}, Xvfb with Mesa's software renderer; min / median / max\n")
    for kind, title in (("start", "start-up to first content (ms), fresh cache"), ("warm", "start-up to first content (ms), kept cache")):
        print(f"{title:44} {'min':>8} {'median':>8} {'max':>8}")
        for name, _ in cases["start-up (s)"]:
            print(f"  {name:42} {summary([v * 1000 if v else None for v in results[(kind, name)]])}")
    print(f"\n{'still screen: CPU % of a core':44}")
    for name, *_ in still:
        print(f"  {name:42} {summary(pick(name, 'cpu%'))}")
    print(f"\n{'moving: CPU ms per presented frame':44}")
    for name, *_ in moving:
        print(f"  {name:42} {summary(pick(name, 'ms/frame'))}   fps {summary(pick(name, 'fps'))}")
    print(f"\n{'resident memory (MB) at the end of the stretch':44}")
    for name, *_ in still + moving:
        print(f"  {name:42} {summary(pick(name, 'rss'))}")

    print("\nratios of medians")
    for kind, label in (("start", "fresh cache"), ("warm", "kept cache ")):
        start_game = median(results.get((kind, "game"), []))
        if SWELL and start_game:
            print(f"  start-up {label}, game / Swell Foop  {start_game / median(results[(kind, 'Swell Foop')]):.2f}  (target <= 1)")
        if start_game:
            print(f"  start-up {label}, game / bare window {start_game / median(results[(kind, 'bare window')]):.2f}")
    bare_ms = median(pick(moving[0][0], "ms/frame")) if moving else None
    for name, *_ in moving[1:]:
        game_ms = median(pick(name, "ms/frame"))
        if bare_ms and game_ms:
            print(f"  ms/frame, {name} / bare quads{' ' * max(1, 20 - len(name))}{game_ms / bare_ms:.2f}  (target <= 2)")
    bare_rss = median(pick("bare window", "rss"))
    auto_rss = median(pick("autoplay", "rss"))
    if bare_rss and auto_rss:
        print(f"  RSS after {args.autoplay_seconds:.0f} s of autoplay / bare window  {auto_rss / bare_rss:.2f}  (target <= 1.3)")
    game_still = [name for name, argv, *_ in still if argv[0] == game_program]
    if game_still:
        worst = max(game_still, key=lambda name: median(pick(name, "cpu%")) or 0)
        print(f"  worst still screen of the game           {median(pick(worst, 'cpu%')) or 0:.1f} % of a core, {worst}  (target <= 2)")


if __name__ == "__main__":
    main()
