#!/usr/bin/env python3
"""Listens to a race and to its replay through a PulseAudio null sink and compares what was heard.

It starts the built game in a window (under Xvfb or on a desktop) for a Race run on autopilot with
KALDRIX_DRIVE_TELEMETRY set, records the sink's monitor with parec while it races, then plays that
run's replay (chase camera by default) in a second game process and records it too. The game's own
mixer and audio device make the sound; nothing is read from inside the game but the telemetry file
(the live car's speed, throttle and revs by the frame).

    Xvfb :44 -screen 0 1280x720x24 -nolisten tcp &
    dotnet build src/Kaldrix.App -c Release
    DISPLAY=:44 scripts/replay-audio.py --out /tmp/replay-audio [--own-pulse]

--own-pulse starts a PulseAudio daemon of its own with a null sink (its sockets in OUT/pulse), so
the recording holds this game only; without it the running daemon's "null" sink is used. It prints
one line a second of the race (speed, throttle, revs, loudness and spectral centroid of the race and
of the replay) and, last, a JSON object: how the replay's loudness follows the throttle, how its
pitch follows the race's revs, and how its pitch matches the race's own sound. Needs parec and sox.
"""

import argparse
import json
import math
import os
import signal
import struct
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Kaldrix.App/bin/Release/net10.0/kaldrix.dll")
RATE = 22050
STEP = 0.5  # seconds a row
FINISH_TAIL = 4.0  # the replay runs on a moment past the finish


def start_pulse(folder):
    os.makedirs(folder, mode=0o700, exist_ok=True)
    env = dict(os.environ, PULSE_RUNTIME_PATH=folder, HOME=folder)
    daemon = subprocess.Popen(
        ["pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "--system=false", "--disallow-exit", "-n",
         "--load=module-null-sink sink_name=null", "--load=module-native-protocol-unix"],
        env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    for _ in range(50):
        if os.path.exists(os.path.join(folder, "native")):
            break
        time.sleep(0.1)
    return daemon, {"PULSE_RUNTIME_PATH": folder, "PULSE_SERVER": "unix:" + os.path.join(folder, "native")}


def record(path, env):
    out = open(path, "wb")
    return subprocess.Popen(["parec", "-d", "null.monitor", "--format=s16le", "--rate=%d" % RATE, "--channels=1"],
                            stdout=out, env=env), out


def stop(process):
    if process.poll() is None:
        process.send_signal(signal.SIGTERM)
        try:
            process.wait(10)
        except subprocess.TimeoutExpired:
            process.kill()
            process.wait()


def telemetry_rows(path):
    rows = []
    if not os.path.exists(path):
        return rows
    with open(path) as f:
        for line in f:
            p = line.split()
            if p and p[0] == "f" and len(p) > 20:
                # f frame realtime state x y z fx fz vx vz speed ... gas(15) ... rpm(last)
                rows.append((float(p[2]), p[3], float(p[11]), float(p[15]), float(p[-1])))
    return rows


def samples(path):
    data = open(path, "rb").read()
    n = len(data) // 2
    return struct.unpack("<%dh" % n, data[: n * 2])


def rms(s, start, seconds):
    a, b = int(start * RATE), int((start + seconds) * RATE)
    seg = s[max(0, a): max(0, b)]
    return math.sqrt(sum(x * x for x in seg) / len(seg)) if seg else 0.0


def centroid(path, start, seconds, lo=30.0, hi=1000.0):
    """Magnitude-weighted mean frequency between lo and hi, from sox's spectrum of the stretch."""
    r = subprocess.run(["sox", "-t", "raw", "-r", str(RATE), "-e", "signed", "-b", "16", "-c", "1", path, "-n",
                        "trim", "%.3f" % max(0.0, start), "%.3f" % seconds, "stat", "-freq"],
                       capture_output=True, text=True).stderr
    weight = total = 0.0
    for line in r.splitlines():
        p = line.split()
        if len(p) != 2:
            continue
        try:
            f, m = float(p[0]), float(p[1])
        except ValueError:
            continue
        if lo <= f <= hi:
            weight += m
            total += m * f
    return total / weight if weight else 0.0


def corr(a, b):
    m = min(len(a), len(b))
    if m < 3:
        return 0.0
    a, b = a[:m], b[:m]
    ma, mb = sum(a) / m, sum(b) / m
    cov = sum((x - ma) * (y - mb) for x, y in zip(a, b))
    va, vb = sum((x - ma) ** 2 for x in a), sum((y - mb) ** 2 for y in b)
    return cov / math.sqrt(va * vb) if va > 0 and vb > 0 else 0.0


def first_sound(s, threshold=200.0):
    w = RATE // 20
    for i in range(len(s) // w):
        if rms(s, i * w / RATE, w / RATE) > threshold:
            return i * w / RATE
    return 0.0


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--out", required=True)
    ap.add_argument("--scene", type=int, default=2)
    ap.add_argument("--car", type=int, default=0)
    ap.add_argument("--camera", default="chase", choices=["chase", "trackside", "free"])
    ap.add_argument("--own-pulse", action="store_true")
    ap.add_argument("--timeout", type=float, default=300.0, help="longest a race may take, seconds")
    args = ap.parse_args()
    out = os.path.abspath(args.out)
    os.makedirs(out, exist_ok=True)
    data = os.path.join(out, "data")
    os.makedirs(data, exist_ok=True)
    daemon = None
    env = dict(os.environ)
    if args.own_pulse:
        daemon, extra = start_pulse(os.path.join(out, "pulse"))
        env.update(extra)
    env.setdefault("LP_NUM_THREADS", "3")
    try:
        # The race, on autopilot, heard as it is driven.
        telemetry = os.path.join(out, "telemetry.txt")
        if os.path.exists(telemetry):
            os.remove(telemetry)
        live_raw = os.path.join(out, "race.raw")
        rec, f = record(live_raw, env)
        race_env = dict(env, KALDRIX_DRIVE_TELEMETRY=telemetry)
        game = subprocess.Popen(["dotnet", GAME, "--scene", str(args.scene), "--mode", "Race", "--car", str(args.car),
                                 "--autopilot", "--data-dir", data], env=race_env,
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        began = time.time()
        # The telemetry's clock starts with the game's host, after the recording. A frame's line is written
        # at the end of the frame with the clock of its start, so the line seen soonest after its own time,
        # over the first seconds of frames, tells how far apart the two clocks are.
        seen = None
        watched = 0
        while game.poll() is None and time.time() - began < args.timeout:
            rows = telemetry_rows(telemetry)
            now = time.time() - began
            for r in rows[watched:]:
                seen = now - r[0] if seen is None else min(seen, now - r[0])
            watched = len(rows)
            if watched > 60:
                break
            time.sleep(0.01)
        finished_at = None
        while game.poll() is None and time.time() - began < args.timeout:
            time.sleep(0.5)
            rows = telemetry_rows(telemetry)
            if finished_at is None and any(r[1] == "finished" for r in rows):
                finished_at = time.time()
            # The replay is written a moment after the finish.
            if finished_at is not None and time.time() - finished_at > FINISH_TAIL + 2.0:
                break
        stop(game)
        stop(rec)
        f.close()
        replay = os.path.join(data, "replays", "scene-%d.kdlr" % args.scene)
        if not os.path.exists(replay):
            sys.exit("the race left no replay at %s" % replay)

        # Its replay, heard from the replay camera.
        replay_raw = os.path.join(out, "replay.raw")
        rec, f = record(replay_raw, env)
        game = subprocess.Popen(["dotnet", GAME, "--replay", replay, "--replay-camera", args.camera, "--data-dir", data],
                                env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        try:
            game.wait(args.timeout)
        except subprocess.TimeoutExpired:
            pass
        stop(game)
        stop(rec)
        f.close()
    finally:
        if daemon is not None:
            stop(daemon)

    rows = telemetry_rows(telemetry)
    offset = seen or 0.0
    go = next(r[0] for r in rows if r[1] == "racing")
    end = next(r[0] for r in rows if r[1] == "finished")
    live, rep = samples(live_raw), samples(replay_raw)
    # The replay begins at GO with its first sound.
    rep_start = first_sound(rep)
    table = []
    t = 0.0
    while go + t < end:
        frame = [r for r in rows if go + t <= r[0] < go + t + STEP]
        if frame:
            speed = sum(r[2] for r in frame) / len(frame)
            gas = sum(min(1.0, max(0.0, r[3])) for r in frame) / len(frame)
            rpm = sum(r[4] for r in frame) / len(frame)
            table.append((t, speed, gas, rpm,
                          rms(live, offset + go + t, STEP), centroid(live_raw, offset + go + t, STEP),
                          rms(rep, rep_start + t, STEP), centroid(replay_raw, rep_start + t, STEP)))
        t += STEP
    print("   s  km/h  gas   rpm | race rms  Hz | replay rms  Hz")
    for r in table:
        print("%5.1f %5.1f %4.2f %5.0f | %8.0f %4.0f | %10.0f %4.0f" % r)
    on = [r for r in table if r[2] >= 0.9]
    off = [r for r in table if r[2] <= 0.1]
    db = lambda a, b: 20 * math.log10(a / b) if a > 0 and b > 0 else 0.0
    result = {
        "seconds": round(len(table) * STEP, 1),
        "camera": args.camera,
        "raceClockOffset": round(offset, 2),
        "replayRmsVsThrottle": round(corr([r[6] for r in table], [r[2] for r in table]), 3),
        "replayRmsVsSpeed": round(corr([r[6] for r in table], [r[1] for r in table]), 3),
        "replayOnThrottleDb": round(db(sum(r[6] for r in on) / max(1, len(on)), sum(r[6] for r in off) / max(1, len(off))), 2),
        "replayPitchVsRaceRpm": round(corr([r[7] for r in table], [r[3] for r in table]), 3),
        "racePitchVsRaceRpm": round(corr([r[5] for r in table], [r[3] for r in table]), 3),
        "replayPitchVsRacePitch": round(corr([r[7] for r in table], [r[5] for r in table]), 3),
        "replaySilentBefore": round(rms(rep, max(0.0, rep_start - 1.0), min(1.0, rep_start)), 1),
        "load": os.getloadavg()[0],
    }
    print(json.dumps(result))


if __name__ == "__main__":
    main()
