#!/usr/bin/env python3
"""The game's window beside the bare reference window (bench/BareWindow), run in turn under one
virtual display, with the operating system's own accounting of each finished process.

    python3 bench/window-vs-bare.py                 # start-up, short run, CPU at pace, 11 levels headless
    python3 bench/window-vs-bare.py --levels 20     # also 20 levels autoplayed in the window (minutes):
                                                    # memory, longest frame and frames over 50 ms after start-up
    python3 bench/window-vs-bare.py --headless-levels 50 --runs 5
    python3 bench/window-vs-bare.py --runs 1 --levels 3 --headless-levels 0   # quick: a few levels' long frames

With --levels, each frame over 50 ms after start-up is listed with what it was made of (the game
step and its largest part, texture uploads, drawing, the buffer swap, garbage collections, pixels
filled) and the level and screen it came in, and the long frames are counted by what took most.

Prints one row per figure: the game's median, the bare window's median and their ratio. Needs
xvfb-run (or a DISPLAY), a CJK .ttf for the bare window, and builds both in Release first.
"""
import argparse
import glob
import json
import os
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Qinghe.Desktop/bin/Release/net10.0/Qinghe.dll")
BARE = os.path.join(ROOT, "bench/BareWindow/bin/Release/net10.0/Bare.dll")
FPS = 60.0


def build():
    for project in ("src/Qinghe.Desktop", "bench/BareWindow"):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, project), "-c", "Release", "-nologo", "-clp:ErrorsOnly"],
                       check=True, stdout=subprocess.DEVNULL)


def cjk_ttf():
    for path in ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",):
        if os.path.exists(path):
            return path
    found = glob.glob("/usr/share/fonts/**/*.ttf", recursive=True)
    for path in found:
        if any(k in path.lower() for k in ("cjk", "droid", "wqy", "noto", "hei", "song")):
            return path
    sys.exit("no .ttf font with Chinese glyphs found for the bare window (fonts-droid-fallback has one)")


def run(cmd, timeout=600, stop_after=None, sample=None):
    """Runs cmd to its end (or stops it with SIGINT after stop_after seconds); returns wall seconds,
    user+sys seconds and peak resident MiB from the kernel's accounting of the finished process, its
    standard output, and the CPU cores it used between two sample times (seconds from its start)."""
    start = time.monotonic()
    with tempfile.TemporaryFile(mode="w+", encoding="utf-8") as out:
        # A shell that starts this script in the background leaves SIGINT ignored in its children;
        # the windows are stopped with it, so it is set back to its default.
        proc = subprocess.Popen(cmd, stdout=out, stderr=subprocess.DEVNULL, text=True,
                                preexec_fn=lambda: signal.signal(signal.SIGINT, signal.SIG_DFL))
        cores, samples = None, {}
        usage = None
        while usage is None:
            now = time.monotonic() - start
            if sample:
                for i, at in enumerate(sample):
                    if i not in samples and now >= at:
                        samples[i] = (time.monotonic(), cpu_seconds(proc.pid))
            if stop_after and now >= stop_after and "stopped" not in samples:
                samples["stopped"] = True
                proc.send_signal(signal.SIGINT)
            # A window that does not stop within ten seconds of SIGINT is killed: its figures are taken.
            if ((now >= timeout) or (stop_after and now >= stop_after + 10)) and "killed" not in samples:
                samples["killed"] = True
                proc.kill()
            pid, _, ru = os.wait4(proc.pid, os.WNOHANG)
            if pid == proc.pid:
                usage = ru
                proc.returncode = 0
            else:
                time.sleep(0.02)
        wall = time.monotonic() - start
        if sample and 0 in samples and 1 in samples and samples[0][1] is not None and samples[1][1] is not None:
            cores = (samples[1][1] - samples[0][1]) / (samples[1][0] - samples[0][0])
        out.seek(0)
        text = out.read()
    return {"wall": wall, "cpu": usage.ru_utime + usage.ru_stime, "peak": usage.ru_maxrss / 1024.0, "out": text, "cores": cores}


def cpu_seconds(pid):
    try:
        with open(f"/proc/{pid}/stat") as f:
            fields = f.read().rsplit(")", 1)[1].split()
        tick = os.sysconf("SC_CLK_TCK")
        return (int(fields[11]) + int(fields[12])) / tick
    except (OSError, IndexError, ValueError):
        return None


def median(values):
    values = [v for v in values if v is not None]
    return statistics.median(values) if values else None


def row(name, game, bare, unit, command):
    ratio = f"{game / bare:.2f}x" if game and bare else "—"
    g = f"{game:.2f} {unit}" if game is not None else "—"
    b = f"{bare:.2f} {unit}" if bare is not None else "—"
    print(f"| {name} | {g} | {b} | {ratio} | `{command}` |", flush=True)


def first_frame_ms(data, mark="First frame shown "):
    """The log's figure after mark: the first shown frame (the loading picture), or with
    mark="The game's first frame shown " the game's own first frame behind it."""
    try:
        with open(os.path.join(data, "logs", "qinghe.log"), encoding="utf-8") as f:
            for line in f:
                if mark in line:
                    return float(line.split(mark)[1].split(" ms")[0])
    except OSError:
        pass
    return None


def levels_of(out):
    lines = []
    for line in out.splitlines():
        line = line.strip()
        if line.startswith("{"):
            try:
                lines.append(json.loads(line))
            except json.JSONDecodeError:
                pass
    return lines


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=3, help="runs of each short figure (median quoted)")
    ap.add_argument("--levels", type=int, default=0, help="levels autoplayed in the window for the memory figure (0: skip)")
    ap.add_argument("--headless-levels", type=int, default=11, help="levels autoplayed headless (0: skip)")
    ap.add_argument("--no-build", action="store_true")
    args = ap.parse_args()

    if not os.environ.get("DISPLAY"):
        if not shutil.which("xvfb-run"):
            sys.exit("no DISPLAY and no xvfb-run: install xvfb")
        os.execvp("xvfb-run", ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", sys.executable, *sys.argv])
    os.environ.setdefault("ALSOFT_DRIVERS", "null")
    if not args.no_build:
        build()
    font = cjk_ttf()
    tmp = tempfile.mkdtemp(prefix="qinghe-bench-")
    png = os.path.join(tmp, "shot.png")

    print("| figure | game | bare window | ratio | command |")
    print("|---|---:|---:|---:|---|")

    # 10 frames and a PNG, as a scripted run does: whole run, first frame, peak memory.
    short_game, short_bare, first, game_first = [], [], [], []
    for i in range(args.runs + 1):  # the first of each is a warm-up
        data = tempfile.mkdtemp(dir=tmp)
        g = run(["dotnet", GAME, "--screenshot", png, "--frames", "10", "--data-dir", data])
        b = run(["dotnet", BARE, font, png, "10"])
        if i == 0:
            continue
        short_game.append(g)
        short_bare.append(b)
        first.append(first_frame_ms(data))
        game_first.append(first_frame_ms(data, "The game's first frame shown "))
    bare_whole = median([r["wall"] for r in short_bare])
    row("process start to first shown frame (game) / whole run (bare)", median(first) / 1000 if first[0] else None, bare_whole, "s",
        "dotnet Qinghe.dll --screenshot s.png --frames 10")
    row("process start to the game's first frame, behind the loading picture", median(game_first) / 1000 if game_first[0] else None,
        bare_whole, "s", "dotnet Qinghe.dll --screenshot s.png --frames 10")
    row("whole run of 10 frames and a PNG", median([r["wall"] for r in short_game]), bare_whole, "s",
        "dotnet Qinghe.dll --screenshot s.png --frames 10")
    row("peak memory of that run", median([r["peak"] for r in short_game]), median([r["peak"] for r in short_bare]), "MiB",
        "dotnet Qinghe.dll --screenshot s.png --frames 10")

    # CPU at the normal pace (60 fps, vsync): the autoplayer at work in the window, seconds 6 to 14.
    data = tempfile.mkdtemp(dir=tmp)
    g = run(["dotnet", GAME, "--autoplay", "--data-dir", data], stop_after=15, sample=(6, 14))
    b = run(["dotnet", BARE, font, png, "1000000", "paced"], stop_after=15, sample=(6, 14))
    row("CPU at normal pace (60 fps), seconds 6-14", g["cores"], b["cores"], "cores", "dotnet Qinghe.dll --autoplay")

    if args.headless_levels:
        data = tempfile.mkdtemp(dir=tmp)
        h = run(["dotnet", GAME, "--headless", "--autoplay", "--levels", str(args.headless_levels), "--data-dir", data], timeout=3600)
        levels = levels_of(h["out"])
        frames = sum(l.get("frames", 0) for l in levels)
        speed = frames / FPS / h["wall"] if h["wall"] else None
        cmd = f"dotnet Qinghe.dll --headless --autoplay --levels {args.headless_levels}"
        row(f"headless autoplay, {len(levels)} levels: times real time", speed, None, "x", cmd)
        row(f"headless autoplay, {len(levels)} levels: peak memory", h["peak"], median([r["peak"] for r in short_bare]), "MiB", cmd)
        memory_curve("headless", levels)

    if args.levels:
        data = tempfile.mkdtemp(dir=tmp)
        w = run(["dotnet", GAME, "--autoplay", "--levels", str(args.levels), "--frames", "100000000", "--data-dir", data], timeout=7200)
        levels = levels_of(w["out"])
        cmd = f"dotnet Qinghe.dll --autoplay --levels {args.levels} --frames 100000000"
        row(f"window autoplay, {len(levels)} levels: peak memory", w["peak"], median([r["peak"] for r in short_bare]), "MiB", cmd)
        # Each level's line covers the change into it; start-up frames are not counted by the game.
        drawn = [l for l in levels if "redrawnPixelsPerFrame" in l]
        if drawn:
            frames = sum(l.get("frames", 1) for l in drawn) or 1
            mean = lambda key: sum(l[key] * l.get("frames", 1) for l in drawn) / frames
            filled = f", {mean('filledPixelsPerFrame'):.0f} pixels filled (overdraw counted)" if all("filledPixelsPerFrame" in l for l in drawn) else ""
            print(f"\nwindow per frame over {len(drawn)} levels: {mean('redrawnPixelsPerFrame'):.0f} pixels redrawn of {540 * 960}{filled}, "
                  f"{mean('drawCallsPerFrame'):.1f} draw calls, {mean('rowsUploadedPerFrame'):.1f} texture rows uploaded\n", flush=True)
        # Over the levels: the worst of a per-level figure, or the total of a per-level count.
        most = lambda key: max((l.get(key, 0) for l in levels), default=None)
        total = lambda key: sum(l.get(key, 0) for l in levels) if levels else None
        row(f"window autoplay, {len(levels)} levels: longest frame after start-up", most("longestFrameMs"), None, "ms", cmd)
        row(f"window autoplay, {len(levels)} levels: frames over 50 ms after start-up", total("longFrames"), None, "", cmd)
        # The game's own work in one frame, without the drawing (which software GL slows with the machine's load).
        row(f"window autoplay, {len(levels)} levels: longest game step after start-up", most("longestStepMs"), None, "ms", cmd)
        row(f"window autoplay, {len(levels)} levels: longest texture uploads of one frame", most("longestUploadMs"), None, "ms", cmd)
        row(f"window autoplay, {len(levels)} levels: frames whose uploads passed 50 ms", total("longUploads"), None, "", cmd)
        row(f"window autoplay, {len(levels)} levels: most GPU texture memory at a level's end", most("gpuTextureMiB"), None, "MiB", cmd)
        memory_curve("window", levels)
        long_frame_table(levels)

    shutil.rmtree(tmp, ignore_errors=True)


def memory_curve(where, levels):
    if not levels:
        return
    marks = ", ".join(f"L{i + 1} {l.get('memoryMiB', 0):.0f}" for i, l in enumerate(levels))
    print(f"\n{where} resident MiB after each level: {marks}", flush=True)
    if len(levels) >= 20:
        print(f"{where} growth from level 5 to level 20: {levels[19]['memoryMiB'] - levels[4]['memoryMiB']:+.0f} MiB", flush=True)
    if any("longestFrameMs" in l for l in levels):
        print(f"{where} longest frame per level (ms): " + ", ".join(f"{l['longestFrameMs']:.0f}" for l in levels), flush=True)
    if any("longestStepMs" in l for l in levels):
        print(f"{where} longest game step per level (ms): " + ", ".join(f"{l['longestStepMs']:.0f}" for l in levels), flush=True)
    if any("longestUploadMs" in l for l in levels):
        print(f"{where} longest uploads per level (ms): " + ", ".join(f"{l['longestUploadMs']:.0f}" for l in levels), flush=True)
    if any("gpuTextureMiB" in l for l in levels):
        print(f"{where} GPU texture MiB after each level: " + ", ".join(f"{l['gpuTextureMiB']:.0f}" for l in levels), flush=True)
    if any("longFrames" in l for l in levels):
        print(f"{where} frames over 50 ms per level: " + ", ".join(str(l.get("longFrames", 0)) for l in levels), flush=True)


def long_frame_table(levels):
    rows = [(i + 1, f) for i, l in enumerate(levels) for f in l.get("longFrameList", [])]
    if not rows:
        return
    print("\n| level | frame | where | ms | input | step (largest part) | uploads | draw | present | other | pixels filled | GC (0/1/2, pause) |")
    print("|---:|---:|---|---:|---:|---|---:|---:|---:|---:|---:|---|")
    causes = {}
    for level, f in rows:
        parts = f.get("stepParts", {})
        part = max(parts, key=parts.get) if parts else "-"
        gc = f"{f.get('gc', '0/0/0')}, {f.get('gcPauseMs', 0):.1f} ms" if f.get("gcPauseMs", 0) else "-"
        print(f"| {level} | {f['frame']} | {f.get('where') or '?'} | {f['ms']:.0f} | {f.get('inputMs', 0):.1f} | {f['stepMs']:.1f} ({part} {parts.get(part, 0):.1f}) | "
              f"{f['uploadMs']:.1f} | {f['drawMs']:.1f} | {f['presentMs']:.1f} | {f['otherMs']:.1f} | {f.get('filledPixels', 0)} | {gc} |")
        shares = {"input and autoplayer": f.get("inputMs", 0), "game step": f["stepMs"], "uploads": f["uploadMs"], "drawing": f["drawMs"] + f["presentMs"], "other": f["otherMs"]}
        cause = max(shares, key=shares.get)
        causes[cause] = causes.get(cause, 0) + 1
    print("\nlong frames by what took most: " + ", ".join(f"{k} {v}" for k, v in sorted(causes.items(), key=lambda kv: -kv[1])), flush=True)


if __name__ == "__main__":
    main()
