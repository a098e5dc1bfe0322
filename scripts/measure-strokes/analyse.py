#!/usr/bin/env python3
"""Reads strokes off game recordings (--record): per stroke its time, length, speed, wobble, press
offset and the angle it meets the end pad at; with the driver's log beside a recording, the
reaction left and the time the bridge was in view before the chain came.

usage: analyse.py RECORDING [RECORDING ...]
"""
import json, math, os, sys

PADS = [(20.25, 29.75), (50.25, 59.75), (80.25, 89.75)]


def strokes(path):
    out, cur = [], None
    for line in open(path):
        w = line.split()
        if not w or w[0] in ("#", "seed", "screen"):
            continue
        if w[0] == "wait":
            if cur is not None:
                cur["ticks"] += int(w[1])
            continue
        if w[0] == "down" and w[1] == "world":
            cur = dict(world=[], px=[], ticks=0, accepted_tick=None)
        if cur is None:
            continue
        cur["ticks"] += 1
        if w[0] in ("down", "move"):
            if w[1] == "world":
                cur["world"].append((float(w[2]), float(w[4])))
                cur["px"].append((float(w[6]), float(w[7])))
                cur["last_world_tick"] = cur["ticks"]
            else:
                cur["px"].append((float(w[1]), float(w[2])))
        if w[0] == "up":
            out.append(cur)
            cur = None
    return out


ROUTES = [
    [(0, 20.25), (1.5, 21.5), (2, 22.6), (1.5, 24), (0, 24.9), (-1.5, 25.8), (-2, 27.1), (-1.5, 28.5), (0, 29.75)],
    [(0, 50.25), (0.8, 51.8), (1.65, 53.4), (1.65, 56.6), (0.8, 58.2), (0, 59.75)],
    [(0, 80.25), (1.2, 81.5), (2.2, 83.2), (2.2, 86.8), (1.2, 88.5), (0, 89.75)],
]


def catmull(points, n=24):
    out = []
    p = [points[0]] + points + [points[-1]]
    for i in range(1, len(p) - 2):
        for k in range(n):
            t = k / n
            out.append(tuple(0.5 * ((2 * p[i][j]) + (-p[i - 1][j] + p[i + 1][j]) * t
                                    + (2 * p[i - 1][j] - 5 * p[i][j] + 4 * p[i + 1][j] - p[i + 2][j]) * t * t
                                    + (-p[i - 1][j] + 3 * p[i][j] - 3 * p[i + 1][j] + p[i + 2][j]) * t ** 3) for j in range(2)))
    out.append(points[-1])
    return out


def off_route(p, curve):
    best = 1e9
    for a, b in zip(curve, curve[1:]):
        ab = (b[0] - a[0], b[1] - a[1])
        l2 = ab[0] ** 2 + ab[1] ** 2 or 1e-9
        t = max(0, min(1, ((p[0] - a[0]) * ab[0] + (p[1] - a[1]) * ab[1]) / l2))
        best = min(best, math.dist(p, (a[0] + ab[0] * t, a[1] + ab[1] * t)))
    return best


def describe(s):
    world, px = s["world"], s["px"][: len(s["world"])]
    ticks = s["last_world_tick"] - 1  # from the press to the tick the stroke met the end pad
    secs = ticks / 60
    length_px = sum(math.dist(a, b) for a, b in zip(px, px[1:]))
    length_w = sum(math.dist(a, b) for a, b in zip(world, world[1:]))
    steps = [math.dist(a, b) * 60 for a, b in zip(px, px[1:])]
    peak = max(sum(steps[i:i + 3]) / 3 for i in range(max(1, len(steps) - 2))) if steps else 0
    z0 = world[0][1]
    pad = min(PADS, key=lambda p: abs(p[0] - z0))
    curve = catmull(ROUTES[PADS.index(pad)])
    offs = [off_route(p, curve) for p in world]
    scale = length_px / length_w if length_w else 0
    wobble = math.sqrt(sum(o * o for o in offs) / len(offs)) * scale
    worst = max(offs) * scale
    # the way the stroke went over its last 0.75 units before it met the end pad
    end = world[-1]
    back, i = 0.0, len(world) - 1
    while i > 0 and back < 0.75:
        back += math.dist(world[i], world[i - 1])
        i -= 1
    d = (end[0] - world[i][0], end[1] - world[i][1])
    angle = math.degrees(math.atan2(d[0], d[1]))
    press = math.dist(world[0], (0, pad[0]))
    bridge = PADS.index(pad)
    return dict(bridge=bridge, secs=round(secs, 3), length_px=round(length_px), length_units=round(length_w, 2), speed_px_s=round(length_px / secs) if secs else None,
                speed_units_s=round(length_w / secs, 2) if secs else None, peak_px_s=round(peak), off_way_rms_px=round(wobble, 1), off_way_max_px=round(worst, 1), px_per_unit=round(scale, 1), entry_deg=round(angle, 1),
                press_offset_units=round(press, 2), met_end_pad=abs(end[1] - pad[1]) < 1.2)


for path in sys.argv[1:]:
    log = json.load(open(path + ".log.json")) if os.path.exists(path + ".log.json") else []
    print(path)
    for s in strokes(path):
        print("  ", describe(s))
    for e in log:
        if e.get("event") == "in_view":
            print("   in view", e)
        if e.get("event") == "stroke":
            print("   stroke", {k: e[k] for k in ("bridge", "attempt", "speed_asked", "t_press", "stood_up")})
        if e.get("event") == "track":
            views = {x["bridge"]: x["t"] for x in log if x.get("event") == "in_view"}
            for k, (z0, _) in enumerate(PADS):
                # the camera trails the chain's front by its offset of 10 and its easing lag (speed / 2.5)
                tr = e["track"]
                for (t0, _, c0), (t1, _, c1) in zip(tr, tr[1:]):
                    v = (c1 - c0) / max(1e-3, t1 - t0)
                    if c1 + 10 + max(0, v) / 2.5 >= z0:
                        print("   bridge %d: in view at %.2f s, chain at its start pad about %.2f s: %.1f s to draw it" % (k, views.get(k, float("nan")), t1, t1 - views.get(k, float("nan"))))
                        break
