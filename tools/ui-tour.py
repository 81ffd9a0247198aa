#!/usr/bin/env python3
"""
Drives the program in its own virtual display and grabs the window, for looking at the screens.

    tools/ui-tour.py OUTDIR STEP...

Steps: shot=NAME (window to OUTDIR/NAME.png), click=PATH (centre of the visible object whose
UI-dump path ends with PATH, once it takes touches), wait=PATH, waitany=PATH (visible at all),
gone=PATH (no longer visible), maybe=PATH (click it if it comes within 6 s), drag=PATH,DY (press on it,
move DY pixels down, release), sleep=SECONDS. The connectivity check answers on a loopback port,
so the program runs online with the demo ad networks; its folders live under OUTDIR. SCREEN=WxH
sets the window (540x960 by default). Needs Xvfb, xdotool and ImageMagick's import.
"""
import http.server
import json
import os
import subprocess
import sys
import threading
import time

W, H = [int(v) for v in os.environ.get("SCREEN", "540x960").split("x")]
OUT = os.path.abspath(sys.argv[1])
os.makedirs(OUT, exist_ok=True)
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


class Ok(http.server.BaseHTTPRequestHandler):
    def do_GET(self):
        self.send_response(200)
        self.send_header("Content-Length", "2")
        self.end_headers()
        self.wfile.write(b"ok")

    def log_message(self, *args):
        pass


def free_display():
    for n in range(120, 200):
        if not os.path.exists(f"/tmp/.X{n}-lock"):
            return f":{n}"
    raise SystemExit("no free display")


disp = free_display()
xvfb = subprocess.Popen(["Xvfb", disp, "-screen", "0", f"{max(1920, W + 100)}x{max(1200, H + 100)}x24", "-nolisten", "tcp"], stderr=subprocess.DEVNULL)
time.sleep(1.0)
env = dict(os.environ, DISPLAY=disp)
srv = http.server.HTTPServer(("127.0.0.1", 0), Ok)
threading.Thread(target=srv.serve_forever, daemon=True).start()
run = os.path.join(OUT, "run")
dump = os.path.join(run, "dump.json")
os.makedirs(run, exist_ok=True)
app = subprocess.Popen(
    ["dotnet", "run", "--no-build", "--project", os.path.join(ROOT, "src/AddonCourier"), "--",
     "--screen", f"{W}x{H}", "--ui-dump", dump,
     "--data-dir", run + "/data", "--config-dir", run + "/config", "--downloads-dir", run + "/downloads",
     "--log-dir", run + "/log", "--verbose",
     "--set", f"connectivityHost=http://127.0.0.1:{srv.server_port}/"],
    env=env, stdout=open(os.path.join(OUT, "log.txt"), "w"), stderr=subprocess.STDOUT)


def window():
    for _ in range(300):
        ids = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "."], env=env, capture_output=True, text=True).stdout.split()
        if ids:
            return ids[-1]
        time.sleep(0.1)
    raise SystemExit("no window")


def find(path):
    try:
        nodes = json.load(open(dump))["nodes"]
    except (OSError, ValueError, KeyError):
        return None
    return next((n for n in nodes if n["path"].endswith(path) and n["alpha"] > 0), None)


def wait(path, touch=None, gone=False, timeout=40):
    start = time.time()
    while time.time() - start < timeout:
        n = find(path)
        if gone and n is None:
            return None
        if not gone and n and (touch is None or n["touchable"] == touch):
            return n
        time.sleep(0.1)
    raise TimeoutError(f"timed out waiting for {path}")


def click(path, timeout=40):
    x, y, w, h = wait(path, touch=True, timeout=timeout)["rect"]
    subprocess.run(["xdotool", "mousemove", "--window", win, str(int(x + w / 2)), str(int(y + h / 2)), "click", "1"], env=env)


win = window()
try:
    for step in sys.argv[2:]:
        op, _, arg = step.partition("=")
        if op == "shot":
            subprocess.run(["import", "-window", win, os.path.join(OUT, arg + ".png")], env=env, check=True)
        elif op == "click":
            click(arg)
        elif op == "maybe":
            try:
                click(arg, timeout=6)
            except TimeoutError:
                step += " (not there)"
        elif op == "drag":
            path, dy = arg.rsplit(",", 1)
            x, y, w, h = wait(path)["rect"]
            x, y = int(x + w / 2), int(y + h / 2)
            subprocess.run(["xdotool", "mousemove", "--window", win, str(x), str(y), "mousedown", "1"], env=env)
            for k in range(1, 11):
                subprocess.run(["xdotool", "mousemove", "--window", win, str(x), str(int(y + float(dy) * k / 10))], env=env)
                time.sleep(0.03)
            subprocess.run(["xdotool", "mouseup", "1"], env=env)
        elif op == "sleep":
            time.sleep(float(arg))
        elif op == "wait":
            wait(arg, touch=True)
        elif op == "waitany":
            wait(arg)
        elif op == "gone":
            wait(arg, gone=True)
        print(step, flush=True)
finally:
    app.terminate()
    try:
        app.wait(10)
    except subprocess.TimeoutExpired:
        app.kill()
    xvfb.terminate()
    srv.shutdown()
