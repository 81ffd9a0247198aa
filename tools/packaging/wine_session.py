#!/usr/bin/env python3
"""Drives the Windows package under Wine as a Windows user would; tools/check-wine.sh runs it.

Usage: wine_session.py WINDOWS_ZIP SCREENSHOT_FOLDER

In a fresh Wine prefix it unpacks the zip onto drive C:, then runs the program twice on a virtual
display of its own and clicks through it with xdotool at the rectangles of the program's UI dump:

  1. English, with a recording program registered as the application for .mcaddon and the
     Downloads known folder moved away from the profile's Downloads: loading screen, policy
     (Accept), main menu, Save file (the file lands in the moved folder and the result names it),
     Install (the recorder receives the working copy, one argument), the language popup (Russian,
     kept in the settings under %APPDATA%).
  2. Russian from the kept settings (made read-only first), with no application for .mcaddon and
     a game folder under %APPDATA%: policy, main menu, Install, the game-folder offer, both packs
     in the game folder; English again through the popup, written over the read-only settings;
     Russian while another program holds the settings open, and again once it lets go.
  3. Without the package's font: with Tahoma in %WINDIR%\Fonts it draws with that; with no font
     at all it stops with a message that says what to do on Windows.

Each check prints "ok   what" or "FAIL what" with the reason; the last line is "N passed, N failed".
The font folders of Linux must already be hidden (check-wine.sh runs this in a mount namespace of
its own); the checks say so when they are not.
"""

import glob
import io
import json
import os
import shutil
import signal
import socket
import subprocess
import sys
import tempfile
import time
import zipfile

WAIT = 60  # seconds for a screen to come; the first start under Wine compiles the whole program
MENU = "mainMenuScreen/mainMenuRightTweenGO/"
RECORDER_PROGID = "AddonCourierCheck.Recorder"
DOWNLOADS_ID = "{374DE290-123F-4565-9164-39C4925E467B}"  # FOLDERID_Downloads

passed = 0
failed = 0


def report(ok, what, why=""):
    global passed, failed
    if ok:
        passed += 1
        print(f"ok   {what}", flush=True)
    else:
        failed += 1
        print(f"FAIL {what}", flush=True)
        lines = str(why).strip().splitlines()
        # What was awaited comes first, the program's last words last.
        for line in lines if len(lines) <= 40 else lines[:15] + ["..."] + lines[-25:]:
            print(f"     {line}", flush=True)


class Stop(Exception):
    """A step failed in a way that leaves the steps after it nothing to check."""


def check(what, condition, why=""):
    report(bool(condition), what, why)
    return bool(condition)


def must(what, condition, why=""):
    if not check(what, condition, why):
        raise Stop(what)


class Wine:
    """A fresh prefix in a temporary folder, with a home of its own, and the commands run in it."""

    def __init__(self, work, display):
        self.work = work
        self.prefix = os.path.join(work, "prefix")
        home = os.path.join(work, "home")
        os.makedirs(home)
        keep = ("PATH", "USER", "LOGNAME", "TMPDIR")
        self.env = {k: v for k, v in os.environ.items() if k in keep}
        self.env.update({
            "HOME": home,
            "WINEPREFIX": self.prefix,
            "DISPLAY": display,
            "LANG": "en_US.UTF-8",
            "LC_ALL": "en_US.UTF-8",
            # Quiet, and no prompts to install Mono or Gecko; no menu entries or file types
            # written into the home for the Windows programs.
            "WINEDEBUG": os.environ.get("ADDONCOURIER_WINE_DEBUG", "-all"),
            "WINEDLLOVERRIDES": "mscoree,mshtml=;winemenubuilder.exe=d;winedbg.exe=d",
            # Debian's Wine 8 cannot load the .NET runtime's precompiled (ReadyToRun) code: the
            # program stops with "Failed to load System.Private.CoreLib.dll (error code
            # 0x80070057)". Without it the same code is compiled as it runs, as on Windows
            # when the precompiled code does not fit.
            "DOTNET_ReadyToRun": "0",
            # A program that stops shows its message in a box on Windows; here it goes to the log only.
            "ADDONCOURIER_NO_MESSAGE_BOX": "1",
        })
        # Debian keeps the 64-bit loader off the PATH; its "wine" wrapper would warn at every call
        # that the 32-bit one is missing, which a 64-bit program does not need.
        loader = "/usr/lib/wine/wine64"
        self.wine = loader if os.access(loader, os.X_OK) else shutil.which("wine64") or shutil.which("wine") or "wine"
        self.wineserver = shutil.which("wineserver") or "/usr/lib/wine/wineserver"

    def run(self, *args, timeout=60):
        return subprocess.run([self.wine, *args], env=self.env, capture_output=True, text=True,
                              timeout=timeout, errors="replace")

    def boot(self):
        result = subprocess.run(["wineboot", "-i"], env=self.env, capture_output=True, text=True,
                                timeout=180, errors="replace")
        self.wait(120)
        return result

    def expand(self, text):
        """A Windows environment string (%APPDATA%) as the prefix's programs see it."""
        result = self.run("cmd", "/c", f"echo {text}", timeout=60)
        return result.stdout.strip().splitlines()[-1].strip() if result.stdout.strip() else ""

    def unix(self, windows_path):
        """The Linux path of a path on the prefix's drive C:."""
        assert windows_path[:3].upper() == "C:\\", windows_path
        return os.path.join(self.prefix, "drive_c", *windows_path[3:].split("\\"))

    def regedit(self, text):
        path = os.path.join(self.work, "import.reg")
        with open(path, "w", encoding="utf-16") as f:
            f.write("Windows Registry Editor Version 5.00\r\n\r\n" + text.replace("\n", "\r\n"))
        result = self.run("regedit", "/S", "Z:" + path.replace("/", "\\"))
        self.wait()
        return result

    def wait(self, timeout=60):
        """Waits until the prefix's programs have ended, so that what they wrote (the registry) is on disk."""
        subprocess.run([self.wineserver, "-w"], env=self.env, timeout=timeout)

    def kill(self):
        subprocess.run([self.wineserver, "-k"], env=self.env, timeout=60)
        self.wait()


class Display:
    """An Xvfb of our own, on the first free display number from 99 (or $ADDONCOURIER_WINE_DISPLAY_BASE), as xvfb-run -a picks."""

    def __init__(self):
        base = int(os.environ.get("ADDONCOURIER_WINE_DISPLAY_BASE", "99"))
        for number in range(base, base + 100):
            if os.path.exists(f"/tmp/.X{number}-lock") or os.path.exists(f"/tmp/.X11-unix/X{number}"):
                continue
            self.process = subprocess.Popen(["Xvfb", f":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            deadline = time.time() + 15
            while time.time() < deadline and self.process.poll() is None and not os.path.exists(f"/tmp/.X11-unix/X{number}"):
                time.sleep(0.1)
            if self.process.poll() is None and os.path.exists(f"/tmp/.X11-unix/X{number}"):
                self.name = f":{number}"
                return
            # Another server took the number meanwhile: the next one.
            self.stop()
        raise Stop(f"no free display for Xvfb from :{base}")

    def stop(self):
        self.process.terminate()
        try:
            self.process.wait(10)
        except subprocess.TimeoutExpired:
            self.process.kill()


class Session:
    """One run of the program: its dump, its window, its output."""

    def __init__(self, wine, exe, name, args):
        self.wine = wine
        self.name = name
        self.dump = os.path.join(wine.work, f"{name}-ui.json")
        self.log_path = os.path.join(wine.work, f"{name}-output.txt")
        self.log = open(self.log_path, "w")
        command = [wine.wine, exe, "--ui-dump", "Z:" + self.dump.replace("/", "\\"), *args]
        self.started = time.time()
        self.process = subprocess.Popen(command, env=wine.env, stdout=self.log, stderr=subprocess.STDOUT)
        self.window = None

    def output(self):
        self.log.flush()
        with open(self.log_path, errors="replace") as f:
            return f.read()

    def nodes(self):
        try:
            with open(self.dump, encoding="utf-8") as f:
                return json.load(f).get("nodes", [])
        except (OSError, ValueError):
            return []

    def find(self, path, nodes=None):
        for node in nodes if nodes is not None else self.nodes():
            if node["path"] == path or node["path"].endswith("/" + path):
                return node
        return None

    def describe(self):
        lines = [f'  {n["path"]} "{n.get("text") or ""}" {n["rect"]}{" touchable" if n.get("touchable") else ""}'
                 for n in self.nodes()]
        tail = self.output().strip().splitlines()[-15:]
        return "visible:\n" + "\n".join(lines[-40:]) + "\noutput:\n" + "\n".join(tail)

    def until(self, condition, what, timeout=WAIT):
        deadline = time.time() + timeout
        while time.time() < deadline:
            value = condition()
            if value:
                return value
            if self.process.poll() is not None:
                raise Stop(f"the program ended (code {self.process.returncode}) while waiting for {what}\n{self.describe()}")
            time.sleep(0.1)
        raise Stop(f"waited {timeout} s in vain for {what}\n{self.describe()}")

    def wait_for(self, path, condition=lambda n: True, what=None, timeout=WAIT):
        return self.until(lambda: (lambda n: n if n and condition(n) else None)(self.find(path)), what or path, timeout)

    def wait_gone(self, path, timeout=WAIT):
        self.until(lambda: self.find(path) is None, f"{path} to go", timeout)

    def still(self, path, timeout=WAIT):
        """The node once it takes touches and has stood still for a moment (screens slide in)."""
        state = {"rect": None, "since": 0.0}

        def settled():
            node = self.find(path)
            if not node or not node.get("touchable"):
                state["rect"] = None
                return None
            if node["rect"] != state["rect"]:
                state["rect"], state["since"] = node["rect"], time.time()
                return None
            return node if time.time() - state["since"] >= 0.4 else None

        return self.until(settled, f"{path} to take touches and stand still", timeout)

    def find_window(self):
        def search():
            result = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "^AddonCourier$"],
                                    env=self.wine.env, capture_output=True, text=True, timeout=10)
            ids = result.stdout.split()
            return ids[0] if ids else None

        self.window = self.until(search, "the program's window")
        return self.window

    def click(self, path):
        node = self.still(path)
        x, y, w, h = node["rect"]
        centre = (int(x + w / 2), int(y + h / 2))
        # A click at the spot of the one before, within the double-click time, would be its second
        # press, which the program does not take as an answer: a person reads the new screen first.
        last = getattr(self, "last_click", None)
        if last and abs(last[0] - centre[0]) <= 16 and abs(last[1] - centre[1]) <= 16:
            time.sleep(max(0.0, 0.6 - (time.time() - last[2])))
        window = self.window or self.find_window()
        for args in (["mousemove", "--window", window, str(centre[0]), str(centre[1])], ["click", "1"]):
            subprocess.run(["xdotool", *args], env=self.wine.env, check=True, timeout=10)
        self.last_click = (centre[0], centre[1], time.time())
        return node

    def screenshot(self, path):
        window = self.window or self.find_window()
        result = subprocess.run(["import", "-window", window, path], env=self.wine.env, capture_output=True,
                                text=True, timeout=30)
        if result.returncode != 0:
            return f"import failed: {result.stderr}"
        size = subprocess.run(["identify", "-format", "%w x %h", path], capture_output=True, text=True, timeout=30)
        return None if size.stdout.strip() == "540 x 960" else f"the screenshot is {size.stdout.strip()}, not 540 x 960"

    def end(self):
        self.wine.kill()
        try:
            self.process.wait(30)
        except subprocess.TimeoutExpired:
            self.process.kill()
        self.log.close()


def esc(text):
    """A string as a .reg file quotes it."""
    return text.replace("\\", "\\\\").replace('"', '\\"')


def refusing_port():
    """A loopback port nothing listens on: the connectivity check fails at once, so the program is offline."""
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def packed_addon(zip_path):
    with zipfile.ZipFile(zip_path) as z:
        top = z.namelist()[0].split("/")[0]
        config = json.loads(z.read(f"{top}/assets/app.json"))
        name = config["mod"]["modFileName"]
        return top, config["packageId"], name, config["mod"]["modSaveName"], z.read(f"{top}/assets/addons/{name}")


def pack_manifests(addon_bytes):
    """The manifest.json of each pack in the addon, keyed by the pack's type (data or resources)."""
    found = {}
    with zipfile.ZipFile(io.BytesIO(addon_bytes)) as addon:
        for entry in addon.namelist():
            if not entry.endswith(".mcpack"):
                continue
            with zipfile.ZipFile(io.BytesIO(addon.read(entry))) as pack:
                manifest = pack.read("manifest.json")
                kinds = {m.get("type") for m in json.loads(manifest).get("modules", [])}
                found["behavior_packs" if "data" in kinds or "script" in kinds else "resource_packs"] = manifest
    return found


def start(wine, exe, name, port, shots, language):
    args = ["--set", f"connectivityHost=http://127.0.0.1:{port}/",
            "--set", "demoAds.interstitial.latency=0.3", "--set", "demoAds.banner.latency=0.1",
            "--set", "demoAds.native.latency=0.1", "--set", "demoAds.skipAfterSeconds=0.5"]
    app = Session(wine, exe, name, args)
    loading = app.wait_for("BootCanvas/Loading", what="the loading screen")
    took = time.time() - app.started
    problem = app.screenshot(os.path.join(shots, f"loading-{language}.png"))
    check(f"{name}: the loading screen shows after {took:.1f} s ({loading.get('text')!r})", problem is None, problem)
    app.still("privacyPolicyScreen/Card/okBtn")
    took = time.time() - app.started
    problem = app.screenshot(os.path.join(shots, f"policy-{language}.png"))
    check(f"{name}: the policy screen takes touches after {took:.1f} s (screenshot policy-{language}.png)", problem is None, problem)
    return app


def to_menu(app, shots, language, install_label):
    app.click("privacyPolicyScreen/Card/okBtn")
    app.wait_gone("privacyPolicyScreen/Card/okBtn")
    install = app.still(MENU + "installBtn")
    label = app.find(MENU + "installBtn/Label")
    time.sleep(1)  # the banner's and the panels' demo ads settle in
    problem = app.screenshot(os.path.join(shots, f"menu-{language}.png"))
    check(f"{app.name}: the main menu takes touches, its install button reads {install_label!r} (screenshot menu-{language}.png)",
          problem is None and label is not None and label.get("text") == install_label,
          problem or f"the install button reads {label and label.get('text')!r}\n{app.describe()}")
    return install


def switch_language(app, button, title):
    app.click(MENU + "languageBtn")
    app.click("languageSelectScreen/Card/" + button)
    app.wait_for("languageSelectScreen/Card/Title", lambda n: n.get("text") == title, f"the language popup's title to read {title}")
    app.click("languageSelectScreen/Card/closeButton")
    app.wait_gone("languageSelectScreen")
    app.still(MENU + "installBtn")


def no_boxes(app):
    """The output, and any log file the program keeps under its folders, hold no line about boxes."""
    texts = {"the output": app.output()}
    users = os.path.join(app.wine.prefix, "drive_c", "users")
    for folder, _, files in os.walk(users):
        if "addoncourier" in folder.lower():
            for f in files:
                if f.endswith(".log") or f.endswith(".txt"):
                    with open(os.path.join(folder, f), errors="replace") as log:
                        texts[os.path.join(folder, f)] = log.read()
    bad = [f"{where}: {line}" for where, text in texts.items() for line in text.splitlines() if "drawn as boxes" in line]
    check(f"{app.name}: the log holds no \"drawn as boxes\" line (the program's own font was found)", not bad, "\n".join(bad))


def main():
    # A time-out's SIGTERM ends the run through its clean-up: wineserver and Xvfb go too.
    signal.signal(signal.SIGTERM, lambda *_: sys.exit(124))
    zip_path, shots = sys.argv[1], sys.argv[2]
    os.makedirs(shots, exist_ok=True)
    for old in os.listdir(shots):
        if old.endswith(".png"):
            os.remove(os.path.join(shots, old))
    began = time.time()

    fonts = subprocess.run(["fc-list"], capture_output=True, text=True).stdout.strip()
    check("the Linux font folders are hidden (fc-list lists no font, /usr/share/fonts is empty)",
          fonts == "" and not os.listdir("/usr/share/fonts"), fonts[:2000])

    work = tempfile.mkdtemp(prefix="addoncourier-wine-")
    display = None
    wine = None
    try:
        display = Display()
        wine = Wine(work, display.name)
        booted = wine.boot()
        must("a fresh Wine prefix (wineboot -i)", os.path.isdir(os.path.join(wine.prefix, "drive_c", "windows")),
             booted.stdout + booted.stderr)

        top, package_id, addon_name, save_name, addon = packed_addon(zip_path)
        with zipfile.ZipFile(zip_path) as z:
            z.extractall(os.path.join(wine.prefix, "drive_c"))
        exe = f"C:\\{top}\\AddonCourier.exe"
        must("the zip unpacks onto drive C: with the program and its font",
             os.path.isfile(wine.unix(exe)) and os.path.isfile(wine.unix(f"C:\\{top}\\assets\\fonts\\DejaVuSans.ttf")))

        profile = wine.expand("%USERPROFILE%")
        appdata = wine.expand("%APPDATA%")
        local = wine.expand("%LOCALAPPDATA%")
        must("the prefix's user has a profile, %APPDATA% and %LOCALAPPDATA%",
             all(p.upper().startswith("C:\\") for p in (profile, appdata, local)), f"{profile!r} {appdata!r} {local!r}")

        # The Downloads known folder moved away from the profile's Downloads, as its Location tab does.
        moved = profile + "\\Fetched files"
        os.makedirs(wine.unix(moved), exist_ok=True)
        wine.regedit(f'[HKEY_CURRENT_USER\\Software\\Microsoft\\Windows\\CurrentVersion\\Explorer\\User Shell Folders]\n'
                     f'"{DOWNLOADS_ID}"="{esc(moved)}"\n')

        # The recorder: a command script that keeps its arguments and a copy of the file it is given.
        recorder = "C:\\recorder"
        os.makedirs(wine.unix(recorder), exist_ok=True)
        with open(wine.unix(recorder + "\\record.cmd"), "w", newline="\r\n") as f:
            f.write("@echo off\n"
                    "echo %*> C:\\recorder\\arguments.txt\n"
                    "copy /b /y %1 C:\\recorder\\received.part > nul\n"
                    "move /y C:\\recorder\\received.part C:\\recorder\\received.mcaddon > nul\n")
        command = f'C:\\windows\\system32\\cmd.exe /c C:\\recorder\\record.cmd "%1"'
        registration = ""
        # Per user, where an application installed for one user registers; Debian's Wine 8 does not
        # merge the user's classes into HKEY_CLASSES_ROOT as Windows does, so the machine's too.
        for root in ("HKEY_CURRENT_USER", "HKEY_LOCAL_MACHINE"):
            registration += (f'[{root}\\Software\\Classes\\.mcaddon]\n@="{RECORDER_PROGID}"\n\n'
                             f'[{root}\\Software\\Classes\\{RECORDER_PROGID}\\shell\\open\\command]\n@="{esc(command)}"\n\n')
        wine.regedit(registration)
        must("the recorder is registered for .mcaddon in HKCU\\Software\\Classes",
             RECORDER_PROGID in wine.run("reg", "query", "HKCU\\Software\\Classes\\.mcaddon", "/ve").stdout)
        port = refusing_port()
        settings_windows = appdata + f"\\{package_id}\\settings.json"
        settings = wine.unix(settings_windows)

        # ---- first run: English, an application for addons ---------------------------------------
        app = start(wine, exe, "first run", port, shots, "en")
        try:
            to_menu(app, shots, "en", "Install")

            app.click(MENU + "installBtnManual")
            app.still("savingResult/Card/successBtn")
            text = (app.find("savingResult/Card/resultText") or {}).get("text") or ""
            saved = wine.unix(moved + "\\" + save_name)
            profile_downloads = wine.unix(profile + "\\Downloads")
            check(f"Save file: the result names the Downloads known folder ({moved})", moved in text and save_name in text, text)
            check("Save file: the addon is in the Downloads known folder, byte for byte",
                  os.path.isfile(saved) and open(saved, "rb").read() == addon,
                  f"{saved} exists: {os.path.isfile(saved)}; the profile's Downloads holds: {os.listdir(profile_downloads)}")
            app.screenshot(os.path.join(shots, "saved-en.png"))
            app.click("savingResult/Card/successBtn")
            app.wait_gone("savingResult")

            app.click(MENU + "installBtn")
            received = wine.unix(recorder + "\\received.mcaddon")
            arguments = wine.unix(recorder + "\\arguments.txt")
            try:
                app.until(lambda: os.path.isfile(received), "the registered application to receive the addon", timeout=30)
            except Stop as e:
                check("Install: the registered application receives the addon", False, e)
            else:
                working = local + f"\\{package_id}\\addons\\" + addon_name
                given = open(arguments, errors="replace").read().strip()
                check("Install: the registered application receives the working copy, byte for byte",
                      open(received, "rb").read() == addon)
                check(f"Install: it is started through the association with one argument, the working copy ({working})",
                      given == f'"{working}"', f"it was given: {given}")
            app.still(MENU + "installBtn")

            switch_language(app, "ruLangButton", "Язык")
            kept = open(settings, encoding="utf-8").read() if os.path.isfile(settings) else ""
            check("the chosen language is kept in the settings under %APPDATA%", "Russian" in kept, kept or f"{settings} is missing")
            no_boxes(app)
        except Stop as e:
            report(False, "first run", e)
        finally:
            app.end()

        # ---- second run: Russian, no application, the game's folder ------------------------------
        wine.run("reg", "delete", "HKCU\\Software\\Classes\\.mcaddon", "/f")
        wine.run("reg", "delete", "HKLM\\Software\\Classes\\.mcaddon", "/f")
        wine.wait()
        game = wine.unix(appdata + "\\Minecraft Bedrock\\Users\\Shared\\games\\com.mojang")
        os.makedirs(os.path.join(game, "behavior_packs"), exist_ok=True)
        for f in os.listdir(wine.unix(recorder)):
            if f != "record.cmd":
                os.remove(os.path.join(wine.unix(recorder), f))
        if os.path.isfile(settings):
            os.chmod(settings, 0o444)  # read-only, as Windows' attribute shows in Wine

        app = start(wine, exe, "second run", port, shots, "ru")
        try:
            to_menu(app, shots, "ru", "Установить")
            app.click(MENU + "installBtn")
            app.still("installMinecraftPopup/Card/GameFolderPanel/gameFolderInstallBtn")
            app.screenshot(os.path.join(shots, "game-folder-ru.png"))
            app.click("installMinecraftPopup/Card/GameFolderPanel/gameFolderInstallBtn")
            app.still("savingResult/Card/successBtn")
            text = (app.find("savingResult/Card/resultText") or {}).get("text") or ""
            landed = {}
            for kind in ("behavior_packs", "resource_packs"):
                folder = os.path.join(game, kind)
                for pack in os.listdir(folder) if os.path.isdir(folder) else []:
                    manifest = os.path.join(folder, pack, "manifest.json")
                    if os.path.isfile(manifest):
                        landed[kind] = open(manifest, "rb").read()
            check("gameFolderInstallBtn: both packs land in %APPDATA%\\Minecraft Bedrock\\Users\\Shared\\games\\com.mojang",
                  landed == pack_manifests(addon), f"landed: {sorted(landed)}; result: {text}")
            check("with no application for .mcaddon nothing was handed to the recorder",
                  not os.path.exists(wine.unix(recorder + "\\received.mcaddon")))
            app.screenshot(os.path.join(shots, "installed-ru.png"))
            app.click("savingResult/Card/successBtn")
            app.wait_gone("savingResult")

            switch_language(app, "enLangButton", "Language")
            kept = open(settings, encoding="utf-8").read() if os.path.isfile(settings) else ""
            check("the settings file, read-only, is replaced with the new language and stays read-only",
                  "English" in kept and (os.stat(settings).st_mode & 0o222) == 0,
                  f"mode {oct(os.stat(settings).st_mode) if os.path.exists(settings) else 'missing'}: {kept}")

            # Held open by another program (cmd reading it through a redirect). Whether Windows lets
            # such a file be replaced depends on how the other program opened it; Wine 8 refuses
            # it. Either way the file must stay whole, with no temporary file of ours left beside it,
            # and the next save once it is let go must replace it. The hold lasts about 11 s.
            holder = subprocess.Popen([wine.wine, "cmd", "/c", "ping", "-n", "12", "127.0.0.1", "<", settings_windows, ">", "nul"],
                                      env=wine.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)

            def held():
                for fd in glob.glob("/proc/[0-9]*/fd/*"):
                    try:
                        if os.readlink(fd) == settings:
                            return True
                    except OSError:
                        pass
                return False

            def language_kept():
                try:
                    with open(settings, encoding="utf-8") as f:
                        return json.load(f).get("Localization.Language")
                except (OSError, ValueError) as e:
                    return repr(e)

            try:
                app.until(held, "another program to hold the settings file open", timeout=30)
                switch_language(app, "ruLangButton", "Язык")
                kept = language_kept()
                # Wine's ReplaceFile leaves its own "rf*.tmp" behind when it fails; ours are
                # "settings.json.<32 hex digits>.tmp".
                leftovers = [f for f in os.listdir(os.path.dirname(settings)) if f.startswith("settings.json.")]
                refused = "Could not save the settings" in app.output()
                check("the settings file held open by another program is replaced, or left whole with the refusal logged, with no temporary file of the program left beside it",
                      held() and not leftovers and (kept == "Russian" or (kept == "English" and refused)),
                      f"held: {held()}; kept: {kept}; beside it: {leftovers}; refusal logged: {refused}")
            finally:
                try:
                    holder.wait(40)
                except subprocess.TimeoutExpired:
                    holder.kill()
            app.until(lambda: not held(), "the other program to let the settings file go", timeout=40)
            switch_language(app, "enLangButton", "Language")
            switch_language(app, "ruLangButton", "Язык")
            check("once it is let go the next save replaces it", language_kept() == "Russian", str(language_kept()))
            no_boxes(app)
        except Stop as e:
            report(False, "second run", e)
        finally:
            app.end()

        # ---- without the package's font: the system's, then none --------------------------------
        os.remove(wine.unix(f"C:\\{top}\\assets\\fonts\\DejaVuSans.ttf"))
        fonts = wine.unix(wine.expand("%WINDIR%") + "\\Fonts")
        os.makedirs(fonts, exist_ok=True)
        # Wine's own Tahoma, with Cyrillic, as Windows has its own in its fonts folder.
        shutil.copy("/usr/share/wine/fonts/tahoma.ttf", os.path.join(fonts, "tahoma.ttf"))
        shot = os.path.join(shots, "system-font-en.png")
        result = wine.run(exe, "--frames", "60", "--screenshot", "Z:" + shot.replace("/", "\\"), timeout=180)
        output = result.stdout + result.stderr
        check("without the package's font the program draws with the Windows fonts folder's Tahoma (screenshot system-font-en.png)",
              result.returncode == 0 and "drawn as boxes" not in output and os.path.isfile(shot), output)
        os.remove(os.path.join(fonts, "tahoma.ttf"))
        result = wine.run(exe, "--frames", "5", timeout=180)
        output = result.stdout + result.stderr
        check("with no font at all it stops with a message for Windows (the program's folder, no Debian package)",
              result.returncode == 2 and "AddonCourier.exe" in output and "Fonts" in output and "apt" not in output, output)
        wine.kill()
    except Stop as e:
        report(False, "the Wine run", e)
    except (OSError, subprocess.SubprocessError) as e:
        report(False, "the Wine run", repr(e))
    finally:
        if wine is not None:
            try:
                wine.kill()
            except (OSError, subprocess.SubprocessError):
                pass
        if display is not None:
            display.stop()
        if os.environ.get("ADDONCOURIER_WINE_KEEP") == "1":
            print(f"the prefix and the program's output are kept in {work}", flush=True)
        else:
            shutil.rmtree(work, ignore_errors=True)

    print(f"the Wine run took {time.time() - began:.0f} s; screenshots in {shots}", flush=True)
    print(f"{passed} passed, {failed} failed", flush=True)
    return 0 if failed == 0 else 1


if __name__ == "__main__":
    sys.exit(main())
