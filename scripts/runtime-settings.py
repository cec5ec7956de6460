#!/usr/bin/env python3
"""Publishes linux-x64 once per runtime setting and measures each in fresh processes:
a headless campaign (wall time and the process's CPU time) and, under Xvfb, the launch to the
first drawn level frame as the game logs it. Prints min/median/max over the runs.
With --limits DIR also the peak resident memory of the headless game playing the levels in DIR
(the benchmark's level at the loader's limits).
Usage: scripts/runtime-settings.py [--limits DIR] [RUNS] [VARIANT...]"""
import json, os, re, resource, statistics, subprocess, sys, tempfile, time

# Each variant names its MSBuild properties and the runtime options written into the published
# runtimeconfig.json (None takes an option out). Properties not named keep the project's own, so
# every variant names ReadyToRun, trimming, culture data and PGO; trimming is only ever left on (the
# project's setting), since asked for on the command line it reaches the build-time generator too.
PLAIN = ["-p:PublishReadyToRun=false", "-p:PublishReadyToRunComposite=false", "-p:PublishTrimmed=false",
         "-p:InvariantGlobalization=false", "-p:TieredPGO=true"]
COMPOSITE = ["-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-p:TieredPGO=false"]
NO_COUNTING = {"System.Runtime.TieredCompilation.CallCountingDelayMs": None, "System.Runtime.TieredCompilation.CallCountThreshold": None}
DELAY_0 = {"System.Runtime.TieredCompilation.CallCountingDelayMs": 0, "System.Runtime.TieredCompilation.CallCountThreshold": None}
VARIANTS = {
    "defaults (tiered, quick JIT, PGO on)": (PLAIN, NO_COUNTING),
    "tiered PGO off": (PLAIN + ["-p:TieredPGO=false"], NO_COUNTING),
    "ReadyToRun": (PLAIN + ["-p:PublishReadyToRun=true"], NO_COUNTING),
    "ReadyToRun, PGO off": (PLAIN + ["-p:PublishReadyToRun=true", "-p:TieredPGO=false"], NO_COUNTING),
    "quick JIT off": (PLAIN + ["-p:TieredCompilationQuickJit=false"], NO_COUNTING),
    "tiered compilation off": (PLAIN + ["-p:TieredCompilation=false"], NO_COUNTING),
    "ReadyToRun composite, PGO off": (["-p:PublishTrimmed=false", "-p:InvariantGlobalization=false"] + COMPOSITE, NO_COUNTING),
    "composite, PGO off, trimmed": (["-p:InvariantGlobalization=false"] + COMPOSITE, NO_COUNTING),
    "composite, PGO off, trimmed, invariant culture": (COMPOSITE + ["-p:InvariantGlobalization=true"], NO_COUNTING),
    "... and tiered compilation off": (COMPOSITE + ["-p:InvariantGlobalization=true", "-p:TieredCompilation=false"], NO_COUNTING),
    "... and call counting from the start": (COMPOSITE + ["-p:InvariantGlobalization=true"], DELAY_0),
    "... and call counting from the start, 1,000 calls": (COMPOSITE + ["-p:InvariantGlobalization=true", "-p:SelvorCallCountThreshold=1000"], {}),
    "... and call counting from the start, 5,000 calls": (COMPOSITE + ["-p:InvariantGlobalization=true", "-p:SelvorCallCountThreshold=5000"], {}),
    "... and call counting from the start, 20,000 calls": (COMPOSITE + ["-p:InvariantGlobalization=true", "-p:SelvorCallCountThreshold=20000"], {}),
}
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CLEAN = {"PATH": "/usr/bin:/bin", "HOME": os.environ.get("HOME", "/root")}


def publish(props, options, out):
    subprocess.run(["dotnet", "publish", "src/Selvor.Desktop", "-c", "Release", "-r", "linux-x64", "--self-contained",
                    "-o", out, "-p:DebugType=none", "-nologo", "-v", "quiet", *props], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    config_path = os.path.join(out, "Selvor.Desktop.runtimeconfig.json")
    with open(config_path) as f:
        config = json.load(f)
    known = config["runtimeOptions"].setdefault("configProperties", {})
    for key, value in options.items():
        if value is None: known.pop(key, None)
        else: known[key] = value
    with open(config_path, "w") as f:
        json.dump(config, f, indent=2)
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
        subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", exe, "--frames", "40", "--data-dir", data],
                       env={**CLEAN, "XDG_RUNTIME_DIR": data}, check=True, capture_output=True, text=True)
        with open(os.path.join(data, "selvor.log")) as log:
            m = re.search(r"first level frame drawn (\d+) ms after launch", log.read())
    return int(m.group(1)) / 1000.0


def resident(exe, levels):
    """Peak resident MB of the headless game playing the levels in LEVELS (the benchmark's level at the limits)."""
    with tempfile.TemporaryDirectory() as data:
        child = subprocess.Popen([exe, "--headless", "--autoplay", "--frames", "2000", "--seed", "1", "--data-dir", data, "--levels", levels],
                                 env=CLEAN, stdout=subprocess.DEVNULL)
        _, status, usage = os.wait4(child.pid, 0)
        child.returncode = os.waitstatus_to_exitcode(status)
        if child.returncode != 0: raise RuntimeError(f"{exe} exited {child.returncode}")
        return usage.ru_maxrss / 1024.0


def spread(xs):
    return f"{min(xs):.2f} / {statistics.median(xs):.2f} / {max(xs):.2f}"


def main():
    args = sys.argv[1:]
    levels = None
    if "--limits" in args:
        i = args.index("--limits")
        levels = args[i + 1]
        del args[i:i + 2]
    runs = int(args[0]) if args else 5
    names = args[1:] or list(VARIANTS)
    extra = " peak resident MB, level at the limits |" if levels else ""
    print("| settings | campaign wall s | campaign CPU s | × real time (median) | launch to first level frame s |" + extra)
    print("|---|---|---|---|---|" + ("---|" if levels else ""))
    for name in names:
        with tempfile.TemporaryDirectory() as out:
            exe = publish(*VARIANTS[name], out)
            camps = [campaign(exe) for _ in range(runs)]
            starts = [launch(exe) for _ in range(runs)]
            mbs = [resident(exe, levels) for _ in range(runs)] if levels else []
        walls, cpus = [w for w, _ in camps], [c for _, c in camps]
        row = f"| {name} | {spread(walls)} | {spread(cpus)} | {600 / statistics.median(walls):.0f}× | {spread(starts)} |"
        if mbs: row += f" {min(mbs):.1f} / {statistics.median(mbs):.1f} / {max(mbs):.1f} |"
        print(row, flush=True)


main()
