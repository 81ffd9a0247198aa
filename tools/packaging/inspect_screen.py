#!/usr/bin/env python3
"""Reads the program's UI dump and screenshot for tools/check-packages.sh.

    inspect_screen.py ready DUMP             exit 0 once the policy screen takes touches
    inspect_screen.py shows-text DUMP PNG    the screenshot shows the policy's title and button text
    inspect_screen.py app-ids PROTO          the app ids the protocol dump shows set, one a line
"""
import json
import re
import struct
import sys
import zlib

POLICY = 'privacyPolicyScreen/Card/'


def nodes(path):
    try:
        with open(path, encoding='utf-8') as f:
            return json.load(f)['nodes']
    except (OSError, ValueError, KeyError):
        return []


def find(dump, suffix):
    return next((n for n in dump if n['path'].endswith(POLICY + suffix)), None)


def ready(path):
    button = find(nodes(path), 'okBtn')
    return button is not None and button['touchable'] and button['alpha'] >= 1


def read_png(path):
    """(width, height, rows of RGBA bytes) of an 8-bit, non-interlaced RGB or RGBA PNG."""
    with open(path, 'rb') as f:
        data = f.read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise ValueError('not a PNG')
    pos, idat, header = 8, b'', None
    while pos < len(data):
        length, kind = struct.unpack_from('>I4s', data, pos)
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            header = struct.unpack('>IIBBBBB', body)
        elif kind == b'IDAT':
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise ValueError('unsupported PNG layout')
    channels = 4 if colour == 6 else 3
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, previous = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = previous[i]
            corner = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 255
            elif kind == 2:
                line[i] = (line[i] + up) & 255
            elif kind == 3:
                line[i] = (line[i] + (left + up) // 2) & 255
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                line[i] = (line[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 255
        rows.append(bytes(line) if channels == 4 else b''.join(bytes(line[i:i + 3]) + b'\xff' for i in range(0, stride, 3)))
        previous = line
    return width, height, rows


def ink(rows, rect):
    """The share of the rectangle's pixels that stand out from its most common colour."""
    x, y, w, h = (int(round(v)) for v in rect)
    pixels = [rows[j][i * 4:i * 4 + 3] for j in range(max(y, 0), min(y + h, len(rows))) for i in range(max(x, 0), min(x + w, len(rows[0]) // 4))]
    if not pixels:
        return 0.0
    background = max(set(pixels), key=pixels.count)
    differ = sum(1 for p in pixels if sum(abs(a - b) for a, b in zip(p, background)) > 96)
    return differ / len(pixels)


def shows_text(dump_path, png_path):
    dump = nodes(dump_path)
    width, height, rows = read_png(png_path)
    problems = []
    for suffix in ('Title', 'okBtn/Label'):
        node = find(dump, suffix)
        if node is None:
            problems.append(f'the dump has no {POLICY}{suffix}')
            continue
        share = ink(rows, node['rect'])
        # Letters cover a part of their box, never none of it and never all of it.
        if not 0.02 <= share <= 0.6:
            problems.append(f'"{node["text"]}" at {node["rect"]}: {share:.1%} of its pixels are ink, not the text')
    for text in problems:
        print(text)
    return not problems


def app_ids(path):
    with open(path, encoding='utf-8', errors='replace') as f:
        return re.findall(r'xdg_toplevel@\d+\.set_app_id\("([^"]*)"\)', f.read())


if __name__ == '__main__':
    command = sys.argv[1] if len(sys.argv) > 1 else ''
    if command == 'ready' and len(sys.argv) == 3:
        sys.exit(0 if ready(sys.argv[2]) else 1)
    if command == 'shows-text' and len(sys.argv) == 4:
        sys.exit(0 if shows_text(sys.argv[2], sys.argv[3]) else 1)
    if command == 'app-ids' and len(sys.argv) == 3:
        print('\n'.join(app_ids(sys.argv[2])))
        sys.exit(0)
    print(__doc__.strip(), file=sys.stderr)
    sys.exit(2)
