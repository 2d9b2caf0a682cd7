#!/usr/bin/env python3
"""Drives the game in a real window with real key presses: a closed-loop keyboard driver.

The game runs in a window (under Xvfb or on a desktop) with KALDRIX_DRIVE_TELEMETRY set, so each
frame it writes the player's car (pose, motion, inputs, drift score) to a file; this script reads the
latest line and presses and releases the arrow keys and Space through X (xdotool's libxdo, the same
events a keyboard sends). Nothing but the keys reaches the game: the menu, the car physics and the
drift scoring are the game's own.

It drives a Drift run: grip driving along the centre line between bends, and in every bend it slides
(turn-in with a handbrake tap, then counter-steer and throttle to hold the angle, read a moment ahead
from the yaw rate). Where the next bend comes while the last slide is still dying, it is thrown into
it at once, so the drift's points and multiplier run on through both (--link swing instead swings
the tail straight over to the other side).

    scripts/window-drive.py --scene 2 --shots /tmp/shots --out /tmp/drive

needs DISPLAY, xdotool (libxdo) and ImageMagick's import for screenshots; it starts the built game
(dotnet build src/Kaldrix.App -c Release first) and stops it at the finish or after --seconds.
Its trace (one line a frame: phase, keys, angle, points) goes to OUT/trace.txt, a line for each drift
combo to stdout (the bends it scored in), and the last line is a JSON object with the combos that
scored in two bends or more and their screenshots (--shots; pictures of other combos are dropped).
"""

import argparse
import ctypes
import json
import math
import os
import subprocess
import sys
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Kaldrix.App/bin/Release/net10.0/kaldrix.dll")

WHEELBASE = 2.6
KEY_STEER_RATE = 4.0
STEER_AT_REST, STEER_AT_SPEED, STEER_LIMIT_SPEED = 45.0, 25.0, 140.0


class Keys:
    """Key state held in X through libxdo: down and up events only when a key changes."""

    def __init__(self):
        self.lib = ctypes.CDLL("libxdo.so.3")
        self.lib.xdo_new.restype = ctypes.c_void_p
        self.lib.xdo_new.argtypes = [ctypes.c_char_p]
        for name in ("xdo_send_keysequence_window_down", "xdo_send_keysequence_window_up"):
            f = getattr(self.lib, name)
            f.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_char_p, ctypes.c_uint]
        self.xdo = self.lib.xdo_new(None)
        if not self.xdo:
            raise SystemExit("window-drive: cannot open the X display (DISPLAY=%s)" % os.environ.get("DISPLAY"))
        self.down = set()

    def set(self, name, pressed):
        if pressed == (name in self.down):
            return
        f = self.lib.xdo_send_keysequence_window_down if pressed else self.lib.xdo_send_keysequence_window_up
        f(self.xdo, 0, name.encode(), 0)
        if pressed:
            self.down.add(name)
        else:
            self.down.discard(name)

    def release_all(self):
        for k in list(self.down):
            self.set(k, False)


class Road:
    def __init__(self, scene, length, width, points):
        self.scene, self.length, self.width = scene, length, width
        self.p = [(x, z) for x, _, z, _ in points]
        self.k = [c for _, _, _, c in points]
        self.n = len(points)
        self.step = length / self.n
        self.idx = None
        self.bends = self._bends()

    def _bends(self):
        """Bends of at least 45 degrees: (start, end, direction, turn) in metres along the lap."""
        n, step = self.n, self.step
        on = [abs(self.k[i]) > 0.02 for i in range(n)]
        start = next((i for i in range(n) if not on[i]), 0)
        bends, i = [], 0
        while i < n:
            j = (start + i) % n
            if on[j]:
                a = i
                turn = 0.0
                while i < n and on[(start + i) % n]:
                    turn += self.k[(start + i) % n] * step
                    i += 1
                if abs(math.degrees(turn)) >= 45:
                    s0 = ((start + a) % n) * step
                    bends.append({"s0": s0, "s1": s0 + (i - a) * step, "dir": 1 if turn > 0 else -1,
                                  "turn": math.degrees(turn)})
            i += 1
        bends.sort(key=lambda b: b["s0"])
        # Merge a bend into the one before when they turn the same way with little straight between.
        merged = []
        for b in bends:
            if merged and merged[-1]["dir"] == b["dir"] and b["s0"] - merged[-1]["s1"] < 12:
                merged[-1]["s1"] = b["s1"]
                merged[-1]["turn"] += b["turn"]
            else:
                merged.append(dict(b))
        return merged

    def project(self, x, z):
        """Nearest sample (searched near the last one once known): arc length and lateral offset (right +)."""
        n = self.n
        if self.idx is None:
            cand = range(n)
        else:
            cand = [(self.idx + d) % n for d in range(-15, 40)]
        best, bi = 1e18, 0
        for i in cand:
            px, pz = self.p[i]
            d = (px - x) ** 2 + (pz - z) ** 2
            if d < best:
                best, bi = d, i
        self.idx = bi
        tx, tz = self.tangent(bi)
        px, pz = self.p[bi]
        rx, rz = tz, -tx
        lateral = (x - px) * rx + (z - pz) * rz
        return bi * self.step, lateral

    def tangent(self, i):
        a = self.p[(i - 1) % self.n]
        b = self.p[(i + 1) % self.n]
        dx, dz = b[0] - a[0], b[1] - a[1]
        m = math.hypot(dx, dz) or 1.0
        return dx / m, dz / m

    def at(self, s, side=0.0):
        i = int(round(s / self.step)) % self.n
        tx, tz = self.tangent(i)
        px, pz = self.p[i]
        return px + tz * side, pz - tx * side

    def ahead(self, s_from, s_to):
        return (s_to - s_from) % self.length


def wrap(a):
    while a > 180:
        a -= 360
    while a < -180:
        a += 360
    return a


class Telemetry:
    def __init__(self, path):
        self.path = path
        self.f = None
        self.buf = ""
        self.road_lines = None
        self.road = None
        self.last = None

    def poll(self):
        if self.f is None:
            if not os.path.exists(self.path):
                return None
            self.f = open(self.path, "r")
        chunk = self.f.read()
        if chunk:
            self.buf += chunk
            lines = self.buf.split("\n")
            self.buf = lines[-1]
            for line in lines[:-1]:
                if line.startswith("road "):
                    parts = line.split()
                    self.road_lines = (int(parts[1]), float(parts[2]), int(parts[3]), float(parts[4]), [])
                    self.road = None
                elif line.startswith("p ") and self.road_lines is not None:
                    self.road_lines[4].append(tuple(float(v) for v in line.split()[1:5]))
                    if len(self.road_lines[4]) == self.road_lines[2]:
                        sc, ln, _, w, pts = self.road_lines
                        self.road = Road(sc, ln, w, pts)
                elif line.startswith("f "):
                    self.last = line
        return self.last

    @staticmethod
    def parse(line):
        v = line.split()
        return {
            "frame": int(v[1]), "real": float(v[2]), "state": v[3],
            "x": float(v[4]), "y": float(v[5]), "z": float(v[6]), "fx": float(v[7]), "fz": float(v[8]),
            "vx": float(v[9]), "vz": float(v[10]), "speed": float(v[11]), "slip": float(v[12]),
            "yaw": float(v[13]), "steer": float(v[14]), "gas": float(v[15]), "brake": float(v[16]),
            "hand": float(v[17]), "gear": int(v[18]), "direction": int(v[19]), "driftTime": float(v[20]),
            "points": int(v[21]), "pointsX": int(v[22]), "tier": v[23], "total": int(v[24]),
            "penalty": int(v[25]), "respawns": int(v[26]), "rpm": float(v[27]),
        }


class Driver:
    """The closed loop: grip driving on the line, slides in the bends, carried between close bends."""

    def __init__(self, road, args):
        self.road = road
        self.a = args
        self.phase = "grip"
        self.bend = None
        self.turn_in_at = None
        self.hand_until = 0.0
        self.prev_slip = 0.0
        self.prev_t = None
        self.slip_rate = 0.0
        self.pwm = 0.0
        self.frame_dt = 1 / 30
        self.stuck_for = 0.0
        self.reverse_until = 0.0

    def bend_ahead(self, s):
        """The bend we are in or the next one ahead, and the distance to its start (negative: inside it)."""
        best = None
        for b in self.road.bends:
            to_start = self.road.ahead(s, b["s0"])
            into = self.road.ahead(b["s0"], s)
            length = b["s1"] - b["s0"]
            if into <= length:
                d = -into
            else:
                d = to_start
            if best is None or d < best[1]:
                best = (b, d)
        return best

    def next_bend(self, b):
        bends = self.road.bends
        i = bends.index(b)
        return bends[(i + 1) % len(bends)]

    def steer_lock(self, speed, catching, slip):
        lock = STEER_AT_REST + (STEER_AT_SPEED - STEER_AT_REST) * min(speed / STEER_LIMIT_SPEED, 1.0)
        if catching:
            lock = lock + (STEER_AT_REST - lock) * min(abs(slip) / 20.0, 1.0)
            lock += 0.3 * abs(slip)
        return lock

    def control(self, t, c):
        road, a = self.road, self.a
        x, z = c["x"], c["z"]
        s, lateral = road.project(x, z)
        speed = c["speed"]
        heading = math.degrees(math.atan2(c["fx"], c["fz"]))
        v = math.hypot(c["vx"], c["vz"])
        course = math.degrees(math.atan2(c["vx"], c["vz"])) if v > 1.5 else heading
        slip = c["slip"]  # + when the travel is right of the nose (a left-hand slide)
        if self.prev_t is not None and t > self.prev_t:
            self.frame_dt += (min(t - self.prev_t, 0.2) - self.frame_dt) * 0.2
            self.slip_rate = (slip - self.prev_slip) / (t - self.prev_t)
        self.prev_slip, self.prev_t = slip, t

        bend, dist = self.bend_ahead(s)
        nxt = self.next_bend(bend)
        gap_to_next = road.ahead(bend["s1"], nxt["s0"])
        linked = gap_to_next < a.link_gap

        # Pure pursuit on the centre line (a little to the inside in bends).
        look = max(7.0, 0.55 * v + 4.0)
        side = 0.0
        if 0 <= dist < 50:
            side = -bend["dir"] * a.outside * min(1.0, (50 - dist) / 30)
        elif dist < 0:
            side = bend["dir"] * 1.5
        tx, tzz = road.at(s + look, side)
        want = math.degrees(math.atan2(tx - x, tzz - z))

        keys = {"Up": False, "Down": False, "Left": False, "Right": False, "space": False}
        steer_target = 0.0
        gas = 0.0
        brake = False
        note = ""

        # Phase changes.
        if self.phase == "grip":
            if 0 <= dist < a.turn_in_distance and speed > 25:
                self.bend = bend
                self.turn_in_at = t
                self.hand_until = t + a.handbrake
                # Already sliding this bend's way: no tap needed.
                self.phase = "slide" if -bend["dir"] * slip > 10 else "turnin"
        elif self.phase in ("turnin", "slide", "swing"):
            b = self.bend
            past_end = road.ahead(b["s1"], s)
            if past_end < road.length / 2:
                # Beyond the bend's end: carry on into a close next bend, otherwise straighten.
                n2 = self.next_bend(b)
                if a.link == "swing" and road.ahead(b["s1"], n2["s0"]) < a.link_gap:
                    self.carry_to = n2
                    self.phase = "carry"
                else:
                    self.phase = "exit"
            if abs(slip) > 80 or speed < 12:
                self.phase = "exit"
        elif self.phase == "carry":
            # Between two close bends: the slide runs on at a smaller angle, then swings over.
            if road.ahead(s, self.carry_to["s0"]) < a.switch_distance or road.ahead(self.carry_to["s0"], s) < 30:
                self.bend = self.carry_to
                self.phase = "swing"
                self.swing_at = t
                self.hand_until = None
            if abs(slip) > 80 or speed < 12:
                self.phase = "exit"
        elif self.phase == "exit":
            if 0 <= dist < a.turn_in_distance and speed > 25 and (bend is not self.bend):
                # The next bend comes while the last slide is still dying: throw the car into it at
                # once, so the drift's points run on (the score waits two seconds for a new slide).
                self.bend = bend
                self.turn_in_at = t
                self.hand_until = t + a.handbrake
                self.phase = "slide" if -bend["dir"] * slip > 10 else "turnin"
            elif abs(slip) < 8 and (dist < 0 or dist > a.turn_in_distance):
                self.phase = "grip"

        # Stuck (on a barrier, or turned round on the run-off): back out, wheels the other way.
        if self.phase in ("grip", "exit") and speed < 3:
            self.stuck_for += self.frame_dt
        else:
            self.stuck_for = 0.0
        if self.stuck_for > 1.5:
            self.phase = "reverse"
            self.reverse_until = t + 1.5
            self.stuck_for = 0.0
        if self.phase == "reverse":
            err = wrap(want - heading)
            keys["Down"] = True
            steer_target = -1.0 if err > 0 else 1.0
            if t >= self.reverse_until:
                self.phase = "grip"
        elif self.phase == "grip" or self.phase == "exit":
            err = wrap(want - heading)
            lock = self.steer_lock(speed, False, slip)
            delta = math.degrees(math.atan2(2 * WHEELBASE * math.sin(math.radians(err)), look))
            # A tail stepping out is caught at once: the wheels turn toward the travel.
            delta += slip + 0.1 * self.slip_rate
            steer_target = max(-1, min(1, delta / lock))
            if self.phase == "exit" and abs(slip) > 8:
                # Catch what is left of the slide: front wheels along the travel.
                steer_target = max(-1, min(1, (slip + 0.1 * self.slip_rate) / self.steer_lock(speed, True, slip)))
            vt = a.straight_speed
            if 0 <= dist < 60:
                vt = min(vt, a.entry_speed + dist * 0.5)
            if self.phase == "exit":
                vt = min(vt, a.entry_speed)
            gas = 1.0 if speed < vt - 2 else (0.5 if speed < vt + 2 else 0.0)
            # Feathered when the rear wheels spin the tail out.
            if abs(slip) > 5:
                gas = min(gas, 0.4 if abs(slip) < 12 else 0.0)
            brake = speed > vt + 8
            note = "vt=%.0f" % vt
        else:
            d = self.bend["dir"]
            angle_target = a.carry_angle if self.phase == "carry" else a.angle
            ang = -d * slip                      # the slide's angle, + with the tail out of this bend
            # How fast the car rotates beyond what the road's bend asks: the angle it will have shortly.
            yaw_in = d * math.degrees(c["yaw"])
            path_rate = d * math.degrees(road.k[road.idx] * v) if self.phase != "carry" else 0.0
            ang_pred = ang + (yaw_in - path_rate) * a.lead
            if self.phase == "swing":
                # Over to the other side: the wheels go to the new bend (the old slide's counter-steer
                # side), the throttle stays half on (a lift would drag the rear wheels and spin the car
                # on round), and once the old angle has unwound a handbrake tap throws the tail out the
                # new way.
                steer_target = float(d)
                gas = 0.5
                if self.hand_until is None and ang > a.swing_tap_angle:
                    self.hand_until = t + a.swing_handbrake
                if self.hand_until is not None:
                    keys["space"] = t < self.hand_until
                    gas = 0.3
                    if t >= self.hand_until:
                        self.phase = "slide"
                if t - self.swing_at > 1.5:
                    self.phase = "slide"
            if self.phase == "turnin":
                steer_target = float(d)
                gas = 0.3
                keys["space"] = True
                if t >= self.hand_until:
                    self.phase = "slide"
            if self.phase in ("slide", "carry"):
                # Front wheels along the travel (counter-steer of the angle), then more into the bend
                # when the angle will be short of the target, less when it will overshoot.
                delta_in = -ang + a.k_angle * (angle_target - ang_pred)
                # Running wide of the line: a little more into the bend.
                out = -d * lateral
                delta_in += a.k_line * max(-4.0, min(4.0, out))
                catching = delta_in < 0
                steer_target = max(-1, min(1, d * delta_in / self.steer_lock(speed, catching, slip)))
                # Throttle holds the angle up and the pace above scoring speed; lift when it swings past.
                if ang_pred > angle_target + 12:
                    gas = 0.0
                elif ang_pred < angle_target - 5 or speed < 31:
                    gas = 1.0
                else:
                    gas = 0.6
                # Too fast for the bend the slide runs wide: ease off (never right off, the engine's
                # drag on a lift would spin the car on round).
                if speed > a.slide_speed_max:
                    gas = min(gas, 0.3)
                note = "ang=%.0f pred=%.0f din=%.1f" % (ang, ang_pred, delta_in)

        # Steering key: the game moves the steering toward the keys at a fixed rate (faster back toward
        # the centre), so pick the key whose next frame lands nearest the target.
        cur = c["steer"]
        step = KEY_STEER_RATE * self.frame_dt
        best = None
        for key, aim in (("Left", -1.0), ("", 0.0), ("Right", 1.0)):
            back = abs(aim) < abs(cur) or (aim > 0) != (cur > 0)
            st = step * (1.5 if back else 1.0)
            nxt = cur + max(-st, min(st, aim - cur))
            err = abs(nxt - steer_target)
            if best is None or err < best[0] - 1e-6:
                best = (err, key)
        if best[1]:
            keys[best[1]] = True
        # Throttle duty on the one key.
        self.pwm += gas
        if self.pwm >= 1.0:
            self.pwm -= 1.0
            keys["Up"] = True
        if self.phase == "reverse":
            keys["Up"] = False
        elif brake:
            keys["Up"] = False
            keys["Down"] = speed > 8
        return keys, {"s": s, "lat": lateral, "phase": self.phase, "bend": (self.bend or bend)["s0"],
                      "dir": (self.bend or bend)["dir"], "dist": dist, "st": steer_target, "note": note,
                      "linked": linked}


def find_window(timeout):
    end = time.time() + timeout
    while time.time() < end:
        r = subprocess.run(["xdotool", "search", "--name", "^Kaldrix Drift$"], capture_output=True, text=True)
        ids = r.stdout.split()
        if ids:
            return ids[0]
        time.sleep(0.5)
    return None


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--scene", type=int, default=2)
    ap.add_argument("--car", type=int, default=0)
    ap.add_argument("--quality", type=int, default=0)
    ap.add_argument("--seconds", type=float, default=120)
    ap.add_argument("--out", default="/tmp/kaldrix-window-drive")
    ap.add_argument("--shots", default=None, help="folder for screenshots taken during linked slides")
    ap.add_argument("--shot-every", type=float, default=0.7, help="seconds between screenshots in a combo")
    ap.add_argument("--data-dir", default=None)
    ap.add_argument("--attach", action="store_true", help="drive a game already started with the telemetry file")
    ap.add_argument("--angle", type=float, default=32.0, help="slide angle aimed for, degrees")
    ap.add_argument("--outside", type=float, default=1.0, help="metres to the outside of the centre line before a bend")
    ap.add_argument("--entry-speed", type=float, default=36.0, help="km/h at the turn-in")
    ap.add_argument("--straight-speed", type=float, default=70.0)
    ap.add_argument("--slide-speed-max", type=float, default=36.0)
    ap.add_argument("--turn-in-distance", type=float, default=8.0, help="metres before a bend")
    ap.add_argument("--handbrake", type=float, default=0.35, help="seconds of the handbrake tap")
    ap.add_argument("--link-gap", type=float, default=70.0, help="bends closer than this (m) are slid as one")
    ap.add_argument("--link", choices=["retap", "swing"], default="retap",
                    help="between close bends: straighten and tap into the next one (retap) or swing the tail straight over (swing)")
    ap.add_argument("--carry-angle", type=float, default=28.0, help="slide angle held on the straight between linked bends")
    ap.add_argument("--switch-distance", type=float, default=40.0, help="metres before the second bend the slide swings over")
    ap.add_argument("--swing-tap-angle", type=float, default=-12.0, help="angle on the new side at which the swing's handbrake tap comes")
    ap.add_argument("--swing-handbrake", type=float, default=0.3)
    ap.add_argument("--k-angle", type=float, default=0.5)
    ap.add_argument("--lead", type=float, default=0.35, help="seconds ahead the driver reads the slide's swing")
    ap.add_argument("--k-line", type=float, default=1.5)
    ap.add_argument("--steer-band", type=float, default=0.1)
    a = ap.parse_args()

    os.makedirs(a.out, exist_ok=True)
    if a.shots:
        os.makedirs(a.shots, exist_ok=True)
    tel_path = os.path.join(a.out, "telemetry.txt")
    game = None
    if not a.attach:
        if os.path.exists(tel_path):
            os.remove(tel_path)
        env = dict(os.environ, KALDRIX_DRIVE_TELEMETRY=tel_path)
        data = a.data_dir or os.path.join(a.out, "data")
        cmd = ["dotnet", GAME, "--scene", str(a.scene), "--mode", "Drift", "--car", str(a.car),
               "--quality", str(a.quality), "--data-dir", data]
        game = subprocess.Popen(cmd, env=env, stdout=open(os.path.join(a.out, "game.log"), "w"), stderr=subprocess.STDOUT)
    win = find_window(60)
    if win is None:
        raise SystemExit("window-drive: no game window appeared")
    subprocess.run(["xdotool", "windowfocus", "--sync", win], capture_output=True)
    keys = Keys()
    tel = Telemetry(tel_path)
    trace = open(os.path.join(a.out, "trace.txt"), "w")
    driver = None
    start = time.time()
    shots = []
    last_shot = 0.0
    slide = None
    slides = []
    prev_points = 0
    last_frame = -1
    try:
        while time.time() - start < a.seconds:
            line = tel.poll()
            if line is None or tel.road is None:
                time.sleep(0.01)
                continue
            c = Telemetry.parse(line)
            if c["frame"] == last_frame:
                time.sleep(0.003)
                continue
            last_frame = c["frame"]
            if c["state"] == "finished":
                break
            if driver is None or driver.road is not tel.road:
                driver = Driver(tel.road, a)
                print("road: scene %d, %.0f m, bends %s" % (tel.road.scene, tel.road.length,
                      [(round(b["s0"]), round(b["s1"]), b["dir"]) for b in tel.road.bends]), flush=True)
            if c["state"] != "racing":
                keys.release_all()
                time.sleep(0.01)
                continue
            now = c["real"]
            want, info = driver.control(now, c)
            for k, down in want.items():
                keys.set(k, down)
            # Drift bookkeeping as the player sees it: one combo from the first counted point to the bank.
            if c["driftTime"] > 0 and slide is None:
                slide = {"from": info["s"], "t0": now, "bends": [], "maxPoints": 0, "tier": "X1", "maxAngle": 0.0}
            if slide is not None:
                inside = next((b for b in tel.road.bends if tel.road.ahead(b["s0"] - 3, info["s"]) <= b["s1"] - b["s0"] + 6), None)
                if inside is not None and c["points"] > prev_points and (not slide["bends"] or slide["bends"][-1][0] != round(inside["s0"])):
                    slide["bends"].append((round(inside["s0"]), inside["dir"]))
                slide["maxPoints"] = max(slide["maxPoints"], c["points"])
                slide["tier"] = c["tier"] if c["points"] > 0 else slide["tier"]
                slide["maxAngle"] = max(slide["maxAngle"], abs(c["slip"]))
                dirs = {d for _, d in slide["bends"]}
                if a.shots and c["points"] > 0 and time.time() - last_shot > a.shot_every:
                    # Pictures of every combo; those of combos that do not link are dropped at its end.
                    name = os.path.join(a.shots, "scene%d-%05.1fs-%04.0fm-%dpts-%s.png" % (
                        tel.road.scene, now, info["s"], c["points"], info["phase"]))
                    subprocess.Popen(["import", "-window", "root", name], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
                    slide.setdefault("shots", []).append(name)
                    last_shot = time.time()
                if c["driftTime"] == 0:
                    slide["to"] = info["s"]
                    slide["seconds"] = now - slide["t0"]
                    slide["pointsBanked"] = prev_points
                    slides.append(slide)
                    if len(slide["bends"]) >= 2:
                        shots.extend(slide.get("shots", []))
                    else:
                        for name in slide.get("shots", []):
                            threading.Timer(3.0, lambda n=name: os.path.exists(n) and os.remove(n)).start()
                    print("slide %.0f-%.0f m, %.1f s, bends %s, points %d %s, max angle %.0f" % (
                        slide["from"], slide["to"], slide["seconds"], slide["bends"], slide["maxPoints"],
                        slide["tier"], slide["maxAngle"]), flush=True)
                    slide = None
            prev_points = c["points"]
            trace.write("%.2f %s s=%.1f lat=%.1f v=%.0f slip=%.0f rate=%.0f steer=%.2f st=%.2f gas=%.1f keys=%s dt=%.2f pts=%d %s tot=%d pen=%d %s\n" % (
                now, info["phase"], info["s"], info["lat"], c["speed"], c["slip"], driver.slip_rate, c["steer"], info["st"],
                c["gas"], "".join(k[0] for k, d in want.items() if d), c["driftTime"], c["points"], c["tier"], c["total"],
                c["penalty"], info["note"]))
            time.sleep(0.005)
    finally:
        keys.release_all()
        trace.close()
        if game is not None:
            game.terminate()
            try:
                game.wait(10)
            except subprocess.TimeoutExpired:
                game.kill()
    linked = [s for s in slides if len(s["bends"]) >= 2]
    print(json.dumps({"scene": tel.road.scene if tel.road else None, "slides": len(slides),
                      "linked": [{"bends": s["bends"], "seconds": round(s["seconds"], 1), "points": s["maxPoints"],
                                  "tier": s["tier"]} for s in linked], "shots": shots}))


if __name__ == "__main__":
    main()
