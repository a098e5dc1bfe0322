#!/usr/bin/env python3
"""Draws the first level's bridges with a real pointer (xdotool) in the game's window under Xvfb,
as a person moves a mouse: a press on the start pad, a smooth way round the obstacles with a
bell-shaped speed (slow out, fast in the middle, slow in), following the ground as the camera moves
(the picture is looked at ten times a second, as an eye follows it), and another try when the
stroke did not reach the end pad. The game records what it receives (--record); analyse.py reads
the figures off that recording and this driver's log beside it (RECORD_FILE.log.json).

It waits REACTION_S after a bridge's pads come into view before it presses (a script cannot have a
person's reaction: it is given), and draws the strokes at the SPEED_PX_S given in turn. It needs
Xvfb, xdotool and ImageMagick's import, and a fresh DATA_DIR:

  Xvfb :73 -screen 0 1280x1024x24 &
  python3 drive.py :73 src/TileCascade/bin/Debug/net10.0/TileCascade /tmp/m/a /tmp/m/a.txt 0.9 400 650 900
  python3 analyse.py /tmp/m/a.txt

usage: drive.py DISPLAY GAME_BINARY DATA_DIR RECORD_FILE REACTION_S SPEED_PX_S [SPEED_PX_S ...]
"""
import json, math, os, subprocess, sys, threading, time

DISPLAY, GAME, DATA, RECORD = sys.argv[1:5]
REACTION = float(sys.argv[5])
SPEEDS = [float(s) for s in sys.argv[6:]] or [600.0]
ENV = dict(os.environ, DISPLAY=DISPLAY)
W, H = 540, 960
TAN = math.tan(math.radians(30))
C45 = S45 = math.sqrt(0.5)
CAM_Y = 13.3

# The first level's three bridges: start pad, the way round its obstacles, end pad (x, z).
BRIDGES = [
    [(0, 20.25), (1.5, 21.5), (2, 22.6), (1.5, 24), (0, 24.9), (-1.5, 25.8), (-2, 27.1), (-1.5, 28.5), (0, 29.75)],
    [(0, 50.25), (0.8, 51.8), (1.65, 53.4), (1.65, 56.6), (0.8, 58.2), (0, 59.75)],
    [(0, 80.25), (1.2, 81.5), (2.2, 83.2), (2.2, 86.8), (1.2, 88.5), (0, 89.75)],
]

log = []
track = []
t_start = time.monotonic()


def now():
    return time.monotonic() - t_start


def xdo(*args):
    subprocess.run(["xdotool", *map(str, args)], env=ENV, check=True)


def shot(win):
    data = subprocess.run(["import", "-window", win, "-depth", "8", "ppm:-"], env=ENV, check=True, capture_output=True, timeout=5).stdout
    parts = data.split(b"\n", 3)
    w, h = map(int, parts[1].split())
    return w, h, parts[3]


def clusters(img, test, step=3):
    """Clusters of pixels passing test, on a grid of every step pixels, below the top bar: (count, x, y)."""
    w, h, px = img
    cells = {}
    for y in range(90, 830, step):
        row = y * w * 3
        for x in range(0, w, step):
            i = row + x * 3
            if test(px[i], px[i + 1], px[i + 2]):
                cells[(x // step, y // step)] = (x, y)
    seen, out = set(), []
    for c in cells:
        if c in seen:
            continue
        stack, members = [c], []
        seen.add(c)
        while stack:
            a = stack.pop()
            members.append(cells[a])
            for d in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                b = (a[0] + d[0], a[1] + d[1])
                if b in cells and b not in seen:
                    seen.add(b)
                    stack.append(b)
        if len(members) >= 12:
            out.append([len(members), sum(m[0] for m in members) / len(members), sum(m[1] for m in members) / len(members)])
    # Parts of one pad split by the dominoes on it or by its ring are one pad.
    merged = []
    for c in sorted(out, reverse=True):
        for m in merged:
            if math.dist(c[1:], m[1:]) < 50:
                n = m[0] + c[0]
                m[1] = (m[1] * m[0] + c[1] * c[0]) / n
                m[2] = (m[2] * m[0] + c[2] * c[0]) / n
                m[0] = n
                break
        else:
            merged.append(c)
    return [tuple(m) for m in merged]


def green(r, g, b):
    return r < 125 and g > 125 and g - r > 80 and b < g - 25


def orange(r, g, b):
    return r > 235 and 150 <= g <= 225 and 40 <= b <= 120


def project(x, z, cam):
    cx, cy, cz = cam
    dx, dy, dz = x - cx, 0.0 - cy, z - cz
    ly = dy * C45 + dz * S45
    lz = -dy * S45 + dz * C45
    return ((dx / (lz * TAN * W / H) + 1) * 0.5 * W, (1 - ly / (lz * TAN)) * 0.5 * H)


def solve(points, guess):
    """The camera (x, z; its height fixed) that shows the world points (x, z) at their pixels."""
    cam = [guess[0], CAM_Y, guess[2]]
    res = [0.0]
    for _ in range(20):
        res, jac = [], []
        for (x, z), (u, v) in points:
            p = project(x, z, cam)
            res += [p[0] - u, p[1] - v]
            for axis in (0, 1):
                row = []
                for k in (0, 2):
                    c2 = cam[:]
                    c2[k] += 1e-4
                    row.append((project(x, z, c2)[axis] - p[axis]) / 1e-4)
                jac.append(row)
        a = [[sum(r[i] * r[j] for r in jac) for j in range(2)] for i in range(2)]
        b = [-sum(jac[n][i] * res[n] for n in range(len(res))) for i in range(2)]
        det = a[0][0] * a[1][1] - a[0][1] * a[1][0]
        if abs(det) < 1e-9:
            break
        sx = (b[0] * a[1][1] - b[1] * a[0][1]) / det
        sz = (a[0][0] * b[1] - a[1][0] * b[0]) / det
        cam[0] += sx
        cam[2] += sz
        if abs(sx) + abs(sz) < 1e-5:
            break
    return cam, math.sqrt(sum(r * r for r in res) / len(res))


class Tracker(threading.Thread):
    """Follows the camera from the pads in the picture: which bridge a pad belongs to is the one that keeps the camera's way smooth."""

    def __init__(self, win):
        super().__init__(daemon=True)
        self.win = win
        self.cam, self.t, self.vz, self.bridge = None, 0.0, 0.0, 0
        self.seen = {}  # bridge -> first time both its pads were in the picture
        self.running = True
        self.lock = threading.Lock()
        self.last_img = None

    def camera_at(self, t):
        with self.lock:
            if self.cam is None:
                return None
            return (self.cam[0], self.cam[1], self.cam[2] + self.vz * (t - self.t))

    def run(self):
        while self.running:
            try:
                img = shot(self.win)
            except subprocess.TimeoutExpired:
                continue
            t = now()
            self.last_img = img
            greens, oranges = clusters(img, green), clusters(img, orange)
            predicted = self.camera_at(t)
            stale = t - self.t > 0.7
            best = None
            for j in ((0,) if self.cam is None else (self.bridge, self.bridge + 1)):
                if j >= len(BRIDGES):
                    continue
                s, e = BRIDGES[j][0], BRIDGES[j][-1]
                for g in greens:
                    for o in oranges + [None]:
                        if o and not (o[2] < g[2] - 40 and abs(o[1] - g[1]) < 150):
                            continue
                        pts = [(s, g[1:])] + ([(e, o[1:])] if o else [])
                        cam, err = solve(pts, predicted or (0, CAM_Y, s[1] - 17))
                        if err > 6:
                            continue
                        if self.cam is not None and cam[2] < self.cam[2] - 1:
                            continue  # the camera only moves on
                        jump = abs(cam[2] - predicted[2]) if predicted else 0
                        if predicted and not stale and (jump > 2.5 or abs(cam[0] - predicted[0]) > 1.0):
                            continue
                        score = jump + (0 if o else 1.5)
                        if o and j not in self.seen and (predicted is None or jump < 2.5):
                            self.seen[j] = t
                            log.append(dict(event="in_view", bridge=j, t=round(t, 3), cam=[round(c, 2) for c in cam]))
                        if best is None or score < best[0]:
                            best = (score, j, cam, o is not None)
            if best:
                _, j, cam, both = best
                with self.lock:
                    if predicted is not None and not stale:
                        # an eye's estimate: half the new look, half what was expected
                        cam = [0.5 * (c + p) for c, p in zip(cam, predicted)]
                    if self.cam is not None and t > self.t and not stale:
                        self.vz = 0.6 * self.vz + 0.4 * (cam[2] - self.cam[2]) / (t - self.t)
                    self.cam, self.t, self.bridge = cam, t, j
                    track.append((round(t, 3), round(cam[0], 2), round(cam[2], 2)))
            time.sleep(0.05)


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


def along(curve, frac):
    seg = [0.0]
    for a, b in zip(curve, curve[1:]):
        seg.append(seg[-1] + math.dist(a, b))
    s = frac * seg[-1]
    for i in range(1, len(seg)):
        if seg[i] >= s:
            f = (s - seg[i - 1]) / max(1e-9, seg[i] - seg[i - 1])
            return (curve[i - 1][0] + (curve[i][0] - curve[i - 1][0]) * f, curve[i - 1][1] + (curve[i][1] - curve[i - 1][1]) * f)
    return curve[-1]


def draw(tracker, origin, bridge, speed):
    curve = catmull(bridge)
    cam0 = tracker.camera_at(now())
    pix = [project(x, z, cam0) for x, z in curve]
    length = sum(math.dist(a, b) for a, b in zip(pix, pix[1:]))
    duration = length / speed

    def screen(p):
        u, v = project(p[0], p[1], tracker.camera_at(now()))
        return int(round(origin[0] + u)), int(round(origin[1] + v))

    xdo("mousemove", *screen(curve[0]))
    time.sleep(0.05)
    xdo("mousedown", 1)
    time.sleep(0.08)
    began = now()
    while True:
        tau = min(1.0, (now() - began) / duration)
        xdo("mousemove", *screen(along(curve, 10 * tau ** 3 - 15 * tau ** 4 + 6 * tau ** 5)))
        if tau >= 1:
            break
        time.sleep(0.008)
    time.sleep(0.1)
    xdo("mouseup", 1)
    return dict(length_px=round(length), planned_s=round(duration, 3), took_s=round(now() - began, 3))


def accepted(bridge):
    """Whether the last stroke in the recording was drawn on the ground up to the end pad."""
    last = None
    for line in open(RECORD):
        w = line.split()
        if w and w[0] in ("down", "move") and len(w) > 1 and w[1] == "world":
            if w[0] == "down":
                last = []
            if last is not None:
                last.append(float(w[4]))
        elif w and w[0] == "down":
            last = None
    return bool(last) and abs(last[0] - bridge[0][1]) < 1.5 and abs(last[-1] - bridge[-1][1]) < 1.2


def main():
    tracker = None
    game = subprocess.Popen([GAME, "--data-dir", DATA, "--record", RECORD], env=ENV, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        win = None
        while win is None:
            r = subprocess.run(["xdotool", "search", "--name", "Tile Cascade"], env=ENV, capture_output=True, text=True)
            win = r.stdout.split()[0] if r.stdout.strip() else None
            time.sleep(0.2)
        # The window is placed once it shows: ask where only then.
        time.sleep(4)
        geo = subprocess.run(["xdotool", "getwindowgeometry", win], env=ENV, capture_output=True, text=True).stdout
        pos = geo.split("Position:")[1].split()[0].split(",")
        origin = (int(pos[0]), int(pos[1]))
        # The welcome's OK, then PLAY, at a reader's pace; a press held as a finger holds it.
        for (x, y) in ((270, 578), (270, 877)):
            xdo("mousemove", origin[0] + x, origin[1] + y)
            time.sleep(0.3)
            xdo("mousedown", 1)
            time.sleep(0.12)
            xdo("mouseup", 1)
            time.sleep(1.0)
        log.append(dict(event="play", t=round(now(), 3)))
        tracker = Tracker(win)
        tracker.start()
        strokes = 0
        for k, bridge in enumerate(BRIDGES):
            while k not in tracker.seen:
                if now() > 150:
                    raise SystemExit("bridge %d never came into view" % k)
                time.sleep(0.05)
            time.sleep(max(0.0, tracker.seen[k] + REACTION - now()))
            for attempt in range(3):
                speed = SPEEDS[strokes % len(SPEEDS)]
                strokes += 1
                t_press = now()
                info = draw(tracker, origin, bridge, speed)
                info.update(event="stroke", bridge=k, attempt=attempt, speed_asked=speed, t_press=round(t_press, 3), camera_vz=round(tracker.vz, 2))
                time.sleep(0.3)
                info["stood_up"] = accepted(bridge)
                log.append(info)
                if info["stood_up"]:
                    break
                time.sleep(REACTION)
        time.sleep(20)
        img = tracker.last_img
        with open(RECORD + ".end.ppm", "wb") as f:
            f.write(b"P6\n%d %d\n255\n" % (img[0], img[1]) + img[2])
    finally:
        # No look at a window that is closing: a capture of a window that goes away holds the screen.
        if tracker is not None:
            tracker.running = False
            tracker.join()
        game.terminate()
        game.wait()
        with open(RECORD + ".log.json", "w") as f:
            json.dump(log + [dict(event="track", track=track)], f, indent=1)


main()
