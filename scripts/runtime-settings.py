#!/usr/bin/env python3
"""Publishes linux-x64 once per runtime setting and measures each in fresh processes:
a headless campaign (wall time and the process's CPU time) and, under Xvfb, the launch to the
first drawn level frame as the game logs it. Prints min/median/max over the runs.
Usage: scripts/runtime-settings.py [RUNS] [VARIANT...]"""
import os, re, resource, statistics, subprocess, sys, tempfile, time

VARIANTS = {
    "default (tiered, PGO on)": [],
    "tiered PGO off": ["-p:TieredPGO=false"],
    "ReadyToRun": ["-p:PublishReadyToRun=true"],
    "ReadyToRun, PGO off": ["-p:PublishReadyToRun=true", "-p:TieredPGO=false"],
    "quick JIT off": ["-p:TieredCompilationQuickJit=false"],
    "quick JIT for loops off": ["-p:TieredCompilationQuickJitForLoops=false"],
    "ReadyToRun, quick JIT for loops off, PGO off": ["-p:PublishReadyToRun=true", "-p:TieredCompilationQuickJitForLoops=false", "-p:TieredPGO=false"],
    "tiered compilation off": ["-p:TieredCompilation=false"],
    "ReadyToRun, tiered compilation off": ["-p:PublishReadyToRun=true", "-p:TieredCompilation=false"],
    "ReadyToRun, PGO off, invariant globalization": ["-p:PublishReadyToRun=true", "-p:TieredPGO=false", "-p:InvariantGlobalization=true"],
    "ReadyToRun composite, PGO off": ["-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-p:TieredPGO=false"],
}
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CLEAN = {"PATH": "/usr/bin:/bin", "HOME": os.environ.get("HOME", "/root")}


def publish(props, out):
    subprocess.run(["dotnet", "publish", "src/Selvor.Desktop", "-c", "Release", "-r", "linux-x64", "--self-contained",
                    "-o", out, "-p:DebugType=none", "-nologo", "-v", "quiet", *props], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    return os.path.join(out, "Selvor.Desktop")


def campaign(exe):
    before = resource.getrusage(resource.RUSAGE_CHILDREN)
    start = time.monotonic()
    with tempfile.TemporaryDirectory() as data:
        subprocess.run([exe, "--headless", "--autoplay", "--frames", "36000", "--seed", "1", "--data-dir", data],
                       env=CLEAN, check=True, stdout=subprocess.DEVNULL)
    wall = time.monotonic() - start
    after = resource.getrusage(resource.RUSAGE_CHILDREN)
    return wall, (after.ru_utime - before.ru_utime) + (after.ru_stime - before.ru_stime)


def launch(exe):
    with tempfile.TemporaryDirectory() as data:
        out = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", exe, "--frames", "40", "--data-dir", data],
                             env={**CLEAN, "XDG_RUNTIME_DIR": data}, check=True, capture_output=True, text=True).stdout
    m = re.search(r"first level frame drawn (\d+) ms after launch", out)
    return int(m.group(1)) / 1000.0


def spread(xs):
    return f"{min(xs):.2f} / {statistics.median(xs):.2f} / {max(xs):.2f}"


def main():
    runs = int(sys.argv[1]) if len(sys.argv) > 1 else 5
    names = sys.argv[2:] or list(VARIANTS)
    print("| settings | campaign wall s | campaign CPU s | × real time (median) | launch to first level frame s |")
    print("|---|---|---|---|---|")
    for name in names:
        with tempfile.TemporaryDirectory() as out:
            exe = publish(VARIANTS[name], out)
            camps = [campaign(exe) for _ in range(runs)]
            starts = [launch(exe) for _ in range(runs)]
        walls, cpus = [w for w, _ in camps], [c for _, c in camps]
        print(f"| {name} | {spread(walls)} | {spread(cpus)} | {600 / statistics.median(walls):.0f}× | {spread(starts)} |", flush=True)


main()
