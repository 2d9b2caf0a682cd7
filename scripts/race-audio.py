#!/usr/bin/env python3
"""Listens to a live race in stereo through a PulseAudio null sink, beside where the cars are.

It starts the built game in a window (under Xvfb or on a desktop) for a Race with KALDRIX_DRIVE_TELEMETRY
set and records the sink's monitor in stereo with parec while it races. The telemetry gives, by the
frame, the player's speed and throttle and each racer's distance and side (−1 left, 1 right) from the
game's audio listener; nothing else is read from inside the game.

    Xvfb :46 -screen 0 1280x720x24 -nolisten tcp &
    dotnet build src/Kaldrix.App -c Release
    DISPLAY=:46 scripts/race-audio.py --out /tmp/race-audio --own-pulse [--autopilot] [--seconds 40]

With --autopilot the player's car races and the JSON tells how the loudness follows its throttle (as it does
with --throttle-every N, which presses the throttle through the keyboard in uneven turns of N seconds on and off, from
--wait seconds after GO when the racers have driven off); without
it the player's car waits on the grid while the racers drive off, and the JSON tells how the loudness
follows the nearest racer's distance and the left/right balance its side. One line per half second, and
last a JSON object. --game runs another build's kaldrix.dll (a build from before a change, to compare);
--again works the figures out once more from OUT's last recording.
"""

import argparse
import importlib.util
import json
import math
import os
import signal
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
_spec = importlib.util.spec_from_file_location("replay_audio", os.path.join(ROOT, "scripts", "replay-audio.py"))
ra = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(ra)

RATE = ra.RATE
STEP = 0.5


# Turns of throttle on and off in units of --throttle-every, uneven so that no lag of the sound matches it.
PATTERN = [2, 1, 3, 2, 1, 1, 4, 2, 2, 3, 1, 2, 3, 1, 1, 2]


def throttle_on(seconds, unit):
    t = seconds / unit
    on = True
    while True:
        for turn in PATTERN:
            if t < turn:
                return on
            t -= turn
            on = not on


def best_lag(values, rows, go, start, end, offset, step=0.25):
    """The lag (s) of the sound behind the telemetry at which its loudness goes best with the throttle, and that match."""
    def at(lag):
        g, a = [], []
        t = start
        while t < end:
            frame = [r for r in rows if go + t <= r[0] < go + t + step]
            if frame:
                g.append(sum(min(1.0, max(0.0, r[3])) for r in frame) / len(frame))
                a.append(ra.rms(values, offset + go + t + lag, step))
            t += step
        return ra.corr(a, g)
    lags = [i * 0.05 for i in range(-10, 41)]
    scores = [(abs(at(l)), l) for l in lags]
    _, lag = max(scores)
    return lag, at(lag)


class SkipRun(Exception):
    pass


def record(path, env):
    out = open(path, "wb")
    return subprocess.Popen(["parec", "-d", "null.monitor", "--format=s16le", "--rate=%d" % RATE, "--channels=2"],
                            stdout=out, env=env), out


def rows_of(path):
    """(realtime, state, speed, gas, [(distance, side)...]) by frame."""
    frames = {}
    order = []
    if not os.path.exists(path):
        return []
    with open(path) as f:
        for line in f:
            p = line.split()
            if not p:
                continue
            if p[0] == "f" and len(p) > 20:
                frames[p[1]] = [float(p[2]), p[3], float(p[11]), float(p[15]), []]
                order.append(p[1])
            elif p[0] == "h" and p[1] in frames:
                v = [float(x) for x in p[2:]]
                frames[p[1]][4] = list(zip(v[0::2], v[1::2]))
    return [tuple(frames[k]) for k in order]


def channels(path):
    s = ra.samples(path)
    return s[0::2], s[1::2]


def level(s, start, seconds):
    return ra.rms(s, start, seconds)


def db(x):
    return 20 * math.log10(x) if x > 0 else -120.0


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--out", required=True)
    ap.add_argument("--scene", type=int, default=2)
    ap.add_argument("--car", type=int, default=0)
    ap.add_argument("--autopilot", action="store_true")
    ap.add_argument("--seconds", type=float, default=0.0, help="seconds after GO to listen (0: to the finish)")
    ap.add_argument("--own-pulse", action="store_true")
    ap.add_argument("--game", default=ra.GAME)
    ap.add_argument("--timeout", type=float, default=300.0)
    ap.add_argument("--throttle-every", type=float, default=0.0,
                    help="without --autopilot: from --wait seconds after GO, hold the throttle and let it go by turns of this many seconds")
    ap.add_argument("--wait", type=float, default=15.0)
    ap.add_argument("--again", action="store_true", help="only work out the figures again from OUT's last recording")
    ap.add_argument("--band", type=int, default=600, help="top of the engine band, Hz")
    args = ap.parse_args()
    if not args.autopilot and args.seconds <= 0:
        args.seconds = 40.0
    out = os.path.abspath(args.out)
    data = os.path.join(out, "data")
    os.makedirs(data, exist_ok=True)
    daemon = None
    env = dict(os.environ)
    if args.own_pulse and not args.again:
        daemon, extra = ra.start_pulse(os.path.join(out, "pulse"))
        env.update(extra)
    env.setdefault("LP_NUM_THREADS", "3")
    telemetry = os.path.join(out, "telemetry.txt")
    raw = os.path.join(out, "race.raw")
    clocks = os.path.join(out, "clock-offset.txt")
    if not args.again and os.path.exists(telemetry):
        os.remove(telemetry)
    try:
        if args.again:
            raise SkipRun
        rec, f = record(raw, env)
        command = ["dotnet", args.game, "--scene", str(args.scene), "--mode", "Race", "--car", str(args.car), "--data-dir", data]
        if args.autopilot:
            command.append("--autopilot")
        game = subprocess.Popen(command, env=dict(env, KALDRIX_DRIVE_TELEMETRY=telemetry),
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        began = time.time()
        seen, watched, go_at = None, 0, None
        window, pressed = None, False
        while game.poll() is None and time.time() - began < args.timeout:
            rows = rows_of(telemetry)
            now = time.time() - began
            if args.throttle_every > 0 and go_at is not None and rows and rows[-1][0] > go_at + args.wait:
                # Throttle on and off by turns through the window's keyboard, as a player would.
                if window is None:
                    found = subprocess.run(["xdotool", "search", "--name", "^Kaldrix Drift$"], capture_output=True, text=True).stdout.split()
                    if found:
                        window = found[0]
                        subprocess.run(["xdotool", "windowfocus", "--sync", window], capture_output=True)
                if window is not None:
                    want = throttle_on(rows[-1][0] - go_at - args.wait, args.throttle_every)
                    if want != pressed:
                        subprocess.run(["xdotool", "keydown" if want else "keyup", "Up"], capture_output=True)
                        pressed = want
            if watched <= 60:
                for r in rows[watched:]:
                    seen = now - r[0] if seen is None else min(seen, now - r[0])
            watched = len(rows)
            if go_at is None:
                go_at = next((r[0] for r in rows if r[1] == "racing"), None)
            elif rows and (any(r[1] == "finished" for r in rows) if args.seconds <= 0 else rows[-1][0] - go_at > args.seconds):
                break
            time.sleep(0.05)
        # The sink's monitor runs a moment behind the game: keep listening a little past the end.
        time.sleep(3.0)
        ra.stop(game)
        ra.stop(rec)
        f.close()
        with open(clocks, "w") as c:
            c.write("%f\n" % (seen or 0.0))
    except SkipRun:
        seen = float(open(clocks).read())
    finally:
        if daemon is not None:
            ra.stop(daemon)

    rows = rows_of(telemetry)
    offset = seen or 0.0
    go = next(r[0] for r in rows if r[1] == "racing")
    end = next((r[0] for r in rows if r[1] == "finished"), rows[-1][0])
    if args.seconds > 0:
        end = min(end, go + args.seconds)
    left, right = channels(raw)
    # The engines' band: below the tyres' squeal (about 1 kHz), the turbo and the nitro.
    band_raw = os.path.join(out, "engine-band.raw")
    subprocess.run(["sox", "-t", "raw", "-r", str(RATE), "-e", "signed", "-b", "16", "-c", "2", raw,
                    "-t", "raw", "-e", "signed", "-b", "16", "-c", "1", band_raw, "remix", "1v0.5,2v0.5", "sinc", "-%d" % args.band],
                   check=True, capture_output=True)
    band = ra.samples(band_raw)
    table = []
    t = -2.0 if not args.autopilot else 0.0
    while go + t < end:
        frame = [r for r in rows if go + t <= r[0] < go + t + STEP]
        if frame:
            speed = sum(r[2] for r in frame) / len(frame)
            gas = sum(min(1.0, max(0.0, r[3])) for r in frame) / len(frame)
            near = [min(r[4], default=(0.0, 0.0)) for r in frame]
            # What the racers should sound like from the ears: each at the engine's fall-off (full within
            # 5 m, 5/d out to 150 m) and to its side (centred as it comes within 5 m).
            att = lambda d: 5.0 / min(max(d, 5.0), 150.0)
            heard = sum(sum(att(d) for d, _ in r[4]) for r in frame) / len(frame)
            aside = sum(sum(att(d) * s * min(1.0, d / 5.0) for d, s in r[4]) for r in frame) / len(frame)
            dist = sum(n[0] for n in near) / len(near)
            side = sum(n[1] for n in near) / len(near)
            l, rr = level(left, offset + go + t, STEP), level(right, offset + go + t, STEP)
            table.append((t, speed, gas, dist, side, math.sqrt((l * l + rr * rr) / 2), l, rr, heard, aside,
                          level(band, offset + go + t, STEP)))
        t += STEP
    print("    s  km/h  gas  near m  side |   rms      L      R | racers heard  aside | engine band")
    for r in table:
        print("%5.1f %5.1f %4.2f %7.1f %5.2f | %5.0f  %5.0f  %5.0f | %12.2f %6.2f | %11.0f" % r)
    balance = lambda r: (r[7] - r[6]) / (r[7] + r[6]) if r[6] + r[7] > 0 else 0.0
    result = {"scene": args.scene, "seconds": round(len(table) * STEP, 1), "autopilot": args.autopilot,
              "game": os.path.relpath(args.game, ROOT) if args.game.startswith(ROOT) else args.game}
    if args.autopilot or args.throttle_every > 0:
        if not args.autopilot:
            table = [r for r in table if r[0] >= args.wait]
            lag, match = best_lag(band, rows, go, args.wait, end - go, offset)
            result.update({"soundLagSeconds": round(lag, 2), "engineBandVsThrottleAtLag": round(match, 3)})
        on = [r for r in table if r[2] >= 0.9]
        off = [r for r in table if r[2] <= 0.1]
        mean = lambda xs: sum(xs) / len(xs) if xs else 0.0
        result.update({
            "rmsVsThrottle": round(ra.corr([r[5] for r in table], [r[2] for r in table]), 3),
            "rmsVsSpeed": round(ra.corr([r[5] for r in table], [r[1] for r in table]), 3),
            "onThrottleDb": round(db(mean([r[5] for r in on])) - db(mean([r[5] for r in off])), 2),
            "engineBandVsThrottle": round(ra.corr([r[10] for r in table], [r[2] for r in table]), 3),
            "engineBandOnThrottleDb": round(db(mean([r[10] for r in on])) - db(mean([r[10] for r in off])), 2),
            "rowsOn": len(on), "rowsOff": len(off),
        })
    else:
        after = [r for r in table if r[0] >= 0.0]
        first = [r for r in after if r[0] < 3.0]
        last = [r for r in after if r[0] >= after[-1][0] - 5.0] if after else []
        # Distances come from the listener; a build without one writes none.
        racing = [r for r in after if r[3] > 0]
        mean = lambda xs: sum(xs) / len(xs) if xs else 0.0
        result.update({
            "dbVsNearestLogDistance": round(ra.corr([db(r[5]) for r in racing], [math.log10(max(1.0, r[3])) for r in racing]), 3),
            "firstThreeSecondsDb": round(db(mean([r[5] for r in first])), 2),
            "lastFiveSecondsDb": round(db(mean([r[5] for r in last])), 2),
            "nearestAtStartM": round(mean([r[3] for r in first]), 1),
            "nearestAtEndM": round(mean([r[3] for r in last]), 1),
            "rmsVsRacersHeard": round(ra.corr([r[5] for r in racing], [r[8] for r in racing]), 3),
            "engineBandVsRacersHeard": round(ra.corr([r[10] for r in racing], [r[8] for r in racing]), 3),
            "balanceVsRacersAside": round(ra.corr([balance(r) for r in racing], [r[9] for r in racing]), 3),
            "balanceVsNearestSide": round(ra.corr([balance(r) for r in racing if r[3] < 60], [r[4] for r in racing if r[3] < 60]), 3),
        })
    result["load"] = os.getloadavg()[0]
    print(json.dumps(result))


if __name__ == "__main__":
    main()
