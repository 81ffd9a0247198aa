#!/usr/bin/env python3
"""Reads what the Linux tools cannot: a macOS bundle's Info.plist and Mach-O executable, and a
Windows executable's header and resources. Prints one line per problem; exits 1 if there are any.

    inspect_package.py mac APP_DIR PACKAGE_ID VERSION MIN_MACOS
    inspect_package.py windows EXE VERSION ICO
"""
import os
import plistlib
import struct
import sys

problems = []


def problem(text):
    problems.append(text)


# ---- macOS --------------------------------------------------------------------------------------

CPU_ARM64 = 0x0100000C
LC_BUILD_VERSION = 0x32
LC_CODE_SIGNATURE = 0x1D
MH_EXECUTE = 2


def macho_arm64(path):
    """(Mach-O file type or None when it is no 64-bit arm64 Mach-O file, minimum macOS as (major, minor)
    or None, whether it carries a code signature)."""
    with open(path, 'rb') as f:
        data = f.read()
    if len(data) < 32:
        return None, None, False
    magic, cpu, _, filetype, ncmds = struct.unpack_from('<IiiII', data, 0)
    if magic != 0xFEEDFACF or cpu != CPU_ARM64:
        return None, None, False
    offset, minos, signed = 32, None, False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from('<II', data, offset)
        if cmd == LC_BUILD_VERSION:
            value = struct.unpack_from('<I', data, offset + 12)[0]
            minos = (value >> 16, (value >> 8) & 0xFF)
        signed = signed or cmd == LC_CODE_SIGNATURE
        offset += size
    return filetype, minos, signed


def icns_elements(path):
    """{element type: (width, height) of its PNG, or None for another encoding}"""
    with open(path, 'rb') as f:
        data = f.read()
    elements, at = {}, 8
    while at + 8 <= len(data):
        kind, length = data[at:at + 4].decode('latin-1'), struct.unpack_from('>I', data, at + 4)[0]
        body = data[at + 8:at + length]
        elements[kind] = struct.unpack_from('>II', body, 16) if body[:8] == b'\x89PNG\r\n\x1a\n' else None
        at += max(length, 8)
    return elements


def mac(app, package_id, version, min_macos):
    contents = os.path.join(app, 'Contents')
    # codesign --deep signs what Contents/MacOS holds as code and refuses anything else there.
    extra = sorted(set(os.listdir(contents)) - {'Info.plist', 'PkgInfo', 'MacOS', 'Resources', '_CodeSignature'})
    if extra:
        problem(f'Contents holds {extra} besides Info.plist, PkgInfo, MacOS and Resources')
    minimums = {}
    for name in sorted(os.listdir(os.path.join(contents, 'MacOS'))):
        path = os.path.join(contents, 'MacOS', name)
        filetype, minos, signed = macho_arm64(path) if os.path.isfile(path) and not os.path.islink(path) else (None, None, False)
        if filetype is None:
            problem(f'Contents/MacOS/{name} is not an arm64 Mach-O file: only code belongs there')
            continue
        # macOS on Apple silicon runs no code without at least an ad-hoc signature.
        if not signed:
            problem(f'Contents/MacOS/{name} carries no code signature')
        if minos is None:
            problem(f'Contents/MacOS/{name} states no minimum macOS (LC_BUILD_VERSION)')
        else:
            minimums[name] = minos
    with open(os.path.join(contents, 'Info.plist'), 'rb') as f:
        info = plistlib.load(f)
    expected = {
        'CFBundleIdentifier': package_id,
        'CFBundleShortVersionString': version,
        'CFBundleVersion': version,
        'CFBundlePackageType': 'APPL',
        'NSHighResolutionCapable': True,
    }
    for key, value in expected.items():
        if info.get(key) != value:
            problem(f'Info.plist {key} is {info.get(key)!r}, not {value!r}')
    for key in ('CFBundleName', 'CFBundleExecutable', 'CFBundleIconFile', 'LSMinimumSystemVersion'):
        if not info.get(key):
            problem(f'Info.plist has no {key}')
    executable = os.path.join(contents, 'MacOS', info.get('CFBundleExecutable', ''))
    if not os.path.isfile(executable) or not os.access(executable, os.X_OK):
        problem(f'{executable} is missing or not executable')
        return
    if macho_arm64(executable)[0] != MH_EXECUTE:
        problem(f'{executable} is not a Mach-O arm64 executable')
    # The bundle must not claim a system that some of its code does not load on.
    stated = str(info.get('LSMinimumSystemVersion', ''))
    if stated != min_macos:
        problem(f'LSMinimumSystemVersion is {stated!r}, not {min_macos!r} (min_macos of tools/package.sh)')
    minos = max(minimums.values(), default=None)
    stated_parts = tuple(int(p) for p in min_macos.split('.')[:2])
    if minos is not None and stated_parts < tuple(minos):
        problem(f'min_macos {min_macos} is below the highest minimum of the code in Contents/MacOS: {minimums}')
    icon = info.get('CFBundleIconFile', '')
    icon_path = os.path.join(contents, 'Resources', icon if icon.endswith('.icns') else icon + '.icns')
    if not os.path.isfile(icon_path):
        problem(f'the icon {icon_path} is missing')
    else:
        with open(icon_path, 'rb') as f:
            head = f.read(8)
        if head[:4] != b'icns' or struct.unpack('>I', head[4:])[0] != os.path.getsize(icon_path):
            problem(f'{icon_path} is not an Apple icon file')
        else:
            elements = icns_elements(icon_path)
            for kind, size in (('ic08', 256), ('ic09', 512), ('ic10', 1024)):
                if elements.get(kind) != (size, size):
                    problem(f'{icon} has no {size} x {size} PNG as {kind} (it has {elements})')
    for needed in ('MacOS/libSDL3.dylib', 'Resources/assets/app.json'):
        if not os.path.isfile(os.path.join(contents, needed)):
            problem(f'Contents/{needed} is missing')
    print(f'Info.plist: {info.get("CFBundleIdentifier")} {info.get("CFBundleShortVersionString")}, '
          f'minimum macOS {info.get("LSMinimumSystemVersion")} (the code in Contents/MacOS: {minimums})')


# ---- Windows ------------------------------------------------------------------------------------

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


class Pe:
    def __init__(self, path):
        with open(path, 'rb') as f:
            self.data = d = f.read()
        if d[:2] != b'MZ':
            raise ValueError('no MZ header')
        pe = struct.unpack_from('<I', d, 0x3C)[0]
        if d[pe:pe + 4] != b'PE\0\0':
            raise ValueError('no PE signature')
        self.machine, sections = struct.unpack_from('<HH', d, pe + 4)
        optional_size = struct.unpack_from('<H', d, pe + 20)[0]
        optional = pe + 24
        self.magic = struct.unpack_from('<H', d, optional)[0]
        self.subsystem = struct.unpack_from('<H', d, optional + 68)[0]
        self.resource_rva = struct.unpack_from('<I', d, optional + 112 + 2 * 8)[0] if self.magic == 0x20B else 0
        self.sections = [struct.unpack_from('<IIII', d, optional + optional_size + 40 * i + 8) for i in range(sections)]

    def offset(self, rva):
        for virtual_size, address, raw_size, raw in self.sections:
            if address <= rva < address + max(virtual_size, raw_size):
                return rva - address + raw
        raise ValueError(f'rva {rva:#x} is in no section')

    def _entries(self, at):
        named, ids = struct.unpack_from('<HH', self.data, at + 12)
        for i in range(named + ids):
            yield struct.unpack_from('<II', self.data, at + 16 + 8 * i)

    def resources(self):
        """{type: {id: bytes of its first language}}"""
        if not self.resource_rva:
            return {}
        base = self.offset(self.resource_rva)
        found = {}
        for kind, to_names in self._entries(base):
            for name, to_langs in self._entries(base + (to_names & 0x7FFFFFFF)):
                _, to_data = next(self._entries(base + (to_langs & 0x7FFFFFFF)))
                rva, size = struct.unpack_from('<II', self.data, base + to_data)
                at = self.offset(rva)
                found.setdefault(kind, {})[name] = self.data[at:at + size]
        return found


def version_strings(blob):
    """The StringFileInfo pairs of a version resource, read loosely: key and value are UTF-16 strings."""
    text = blob.decode('utf-16-le', errors='replace')
    pairs = {}
    for key in ('CompanyName', 'ProductName', 'FileVersion', 'ProductVersion', 'FileDescription'):
        at = text.find(key + '\0')
        if at >= 0:
            rest = text[at + len(key) + 1:].lstrip('\0')
            pairs[key] = rest.split('\0', 1)[0]
    return pairs


def ico_pictures(path):
    with open(path, 'rb') as f:
        data = f.read()
    count = struct.unpack_from('<H', data, 4)[0]
    pictures = []
    for i in range(count):
        length, offset = struct.unpack_from('<II', data, 6 + 16 * i + 8)
        pictures.append(data[offset:offset + length])
    return pictures


def windows(exe, version, ico):
    pe = Pe(exe)
    if pe.magic != 0x20B or pe.machine != 0x8664:
        problem(f'{exe} is not a PE32+ x86-64 executable')
    if pe.subsystem != 2:
        problem(f'{exe} is not a GUI executable (subsystem {pe.subsystem})')
    resources = pe.resources()
    icons = list(resources.get(RT_ICON, {}).values())
    if not resources.get(RT_GROUP_ICON):
        problem('no icon group resource')
    if sorted(icons) != sorted(ico_pictures(ico)):
        problem(f'the icon resources ({len(icons)}) are not the pictures of {os.path.basename(ico)}')
    versions = list(resources.get(RT_VERSION, {}).values())
    if not versions:
        problem('no version resource')
        return
    strings = version_strings(versions[0])
    for key, value in (('CompanyName', 'AddonCourier'), ('ProductName', 'AddonCourier')):
        if strings.get(key) != value:
            problem(f'version resource {key} is {strings.get(key)!r}, not {value!r}')
    if not strings.get('FileVersion', '').startswith(version):
        problem(f'version resource FileVersion is {strings.get("FileVersion")!r}, not {version}')
    print(f'{os.path.basename(exe)}: {len(icons)} icon pictures, version resource {strings}')


if __name__ == '__main__':
    try:
        if len(sys.argv) == 6 and sys.argv[1] == 'mac':
            mac(*sys.argv[2:])
        elif len(sys.argv) == 5 and sys.argv[1] == 'windows':
            windows(*sys.argv[2:])
        else:
            print(__doc__, file=sys.stderr)
            sys.exit(2)
    except (OSError, ValueError, struct.error, plistlib.InvalidFileException) as e:
        problem(str(e))
    for p in problems:
        print('problem:', p)
    sys.exit(1 if problems else 0)
