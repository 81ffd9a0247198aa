#!/usr/bin/env python3
"""Gathers the licences of what one published folder carries, for tools/package.sh.

    notices.py BUNDLED FOLDER PLATFORM NOTICES [--copyright FILE --homepage URL --contact TEXT]

BUNDLED is the list BundledPackages.targets wrote during the publish ("id|version|folder" per
line): the .NET runtime's packs and the NuGet packages whose code or files went into FOLDER. The
bundled font is found in FOLDER itself (a symbolic link to the system's copy is not bundled).
Writes NOTICES, the third-party notices with each component's licence text, and with --copyright
the Debian package's machine-readable copyright file. Fails on a package whose licence it cannot
tell, so that a new dependency cannot ship without its notice.
"""
import argparse
import os
import re
import sys
import textwrap
import time
import xml.etree.ElementTree as ET

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FONT_COPYRIGHT = '/usr/share/doc/fonts-dejavu-core/copyright'
RULE = '=' * 78
THIN = '-' * 78

ZLIB = """This software is provided 'as-is', without any express or implied
warranty.  In no event will the authors be held liable for any damages
arising from the use of this software.

Permission is granted to anyone to use this software for any purpose,
including commercial applications, and to alter it and redistribute it
freely, subject to the following restrictions:

1. The origin of this software must not be misrepresented; you must not
   claim that you wrote the original software. If you use this software
   in a product, an acknowledgment in the product documentation would be
   appreciated but is not required.
2. Altered source versions must be plainly marked as such, and must not be
   misrepresented as being the original software.
3. This notice may not be removed or altered from any source distribution.
"""

UNLICENSE = """This is free and unencumbered software released into the public domain.

Anyone is free to copy, modify, publish, use, compile, sell, or
distribute this software, either in source code form or as a compiled
binary, for any purpose, commercial or non-commercial, and by any
means.

In jurisdictions that recognize copyright laws, the author or authors
of this software dedicate any and all copyright interest in the
software to the public domain. We make this dedication for the benefit
of the public at large and to the detriment of our heirs and
successors. We intend this dedication to be an overt act of
relinquishment in perpetuity of all present and future rights to this
software under copyright law.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND,
EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF
MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT.
IN NO EVENT SHALL THE AUTHORS BE LIABLE FOR ANY CLAIM, DAMAGES OR
OTHER LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE,
ARISING FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR
OTHER DEALINGS IN THE SOFTWARE.

For more information, please refer to <https://unlicense.org>
"""

# Packages whose nuspec declares no licence. They are C# ports of Sean Barrett's stb headers,
# which are offered under the MIT licence or the Unlicense at the user's choice; the same team's
# StbImageSharp declares exactly that ("Unlicense OR MIT") in its own nuspec.
UNDECLARED = {
    'StbTrueTypeSharp': 'Unlicense OR MIT',
    'StbImageWriteSharp': 'Unlicense OR MIT',
}

# SPDX identifiers as the Debian copyright format names them.
DEP5_NAMES = {'MIT': 'Expat', 'Zlib': 'Zlib', 'Unlicense': 'Unlicense'}

# The .NET runtime's packs: their licence and notices are the runtime's, shown once.
RUNTIME_PACK = re.compile(r'^(Microsoft\.NETCore\.App\.(Runtime|Host)\.|runtime\.[^.]+\.Microsoft\.DotNet\.ILCompiler$)')


def fail(text):
    print(f'notices.py: {text}', file=sys.stderr)
    sys.exit(1)


def read_text(path):
    with open(path, encoding='utf-8-sig') as f:
        return f.read().replace('\r\n', '\n').rstrip() + '\n'


def mit_text(holder):
    body = read_text(os.path.join(ROOT, 'LICENSE')).split('\n')
    # Our own LICENSE with the component's copyright line in place of ours.
    return '\n'.join(f'Copyright (c) {holder}' if line.startswith('Copyright (c)') else line for line in body)


def licence_texts(expression, holder):
    texts = []
    for spdx in re.findall(r'[A-Za-z0-9.+-]+', expression):
        if spdx in ('OR', 'AND', 'WITH'):
            continue
        if spdx == 'MIT':
            texts.append(('MIT licence', mit_text(holder)))
        elif spdx == 'Zlib':
            texts.append(('zlib licence', f'Copyright (C) {holder}\n\n{ZLIB}'))
        elif spdx == 'Unlicense':
            texts.append(('The Unlicense', UNLICENSE))
        else:
            fail(f'no licence text for "{spdx}" (in "{expression}")')
    return texts


def dep5_expression(expression):
    out = expression
    for spdx, name in DEP5_NAMES.items():
        out = re.sub(rf'\b{re.escape(spdx)}\b', name, out)
    return out.replace(' OR ', ' or ').replace(' AND ', ' and ')


class Component:
    def __init__(self, name, origin, url, spdx, holders, texts, files, note=''):
        self.name, self.origin, self.url, self.spdx = name, origin, url, spdx
        self.holders, self.texts, self.files, self.note = holders, texts, files, note


def nuspec(folder, package_id):
    path = os.path.join(folder, f'{package_id.lower()}.nuspec')
    if not os.path.isfile(path):
        fail(f'{path} is missing')
    meta = ET.parse(path).getroot().find('{*}metadata')
    get = lambda tag: (meta.findtext(f'{{*}}{tag}') or '').strip()
    licence = meta.find('{*}license')
    return {
        'authors': get('authors'), 'copyright': get('copyright'), 'url': get('projectUrl'),
        'description': get('description'),
        'licence': (licence.get('type'), licence.text.strip()) if licence is not None else None,
    }


def holder_of(meta):
    """The copyright holder as the package states it, or its authors."""
    line = meta['copyright']
    if re.search(r'copyright|\(c\)|©', line, re.I) and re.search(r'\d{4}|\w+ \w+', line):
        return re.sub(r'^\s*(copyright\s*)?(\(c\)|©)?\s*', '', line, flags=re.I).strip()
    return meta['authors']


def read_bundled(path):
    packages = []
    with open(path) as f:
        for line in f:
            if not line.strip():
                continue
            package_id, version, folder = line.strip().split('|')
            if os.path.normpath(folder).endswith(os.path.join(package_id.lower(), version)):
                packages.append((package_id, version, folder))
            else:
                packages.append((package_id, version, os.path.join(folder, package_id.lower(), version)))
    return packages


def runtime(packs, executable):
    if not packs:
        return None
    version = packs[0][1]
    names = ', '.join(p[0] for p in packs)
    texts, seen = [], set()
    for package_id, _, folder in packs:
        for name in ('LICENSE.TXT', 'THIRD-PARTY-NOTICES.TXT'):
            path = os.path.join(folder, name)
            if os.path.isfile(path):
                text = read_text(path)
                if text not in seen:
                    seen.add(text)
                    texts.append((f'{name} of {package_id}', text))
    if not any(t[0].startswith('LICENSE.TXT') for t in texts):
        fail(f'no LICENSE.TXT in the runtime packs {names}')
    return Component(f'.NET runtime {version}', f'NuGet: {names}', 'https://dot.net/', 'MIT',
                     ['.NET Foundation and Contributors'], texts, [executable],
                     'Its third-party notices list the licences of the code the runtime itself contains.')


def nuget_package(package_id, version, folder, executable):
    meta = nuspec(folder, package_id)
    holder = holder_of(meta)
    note = ''
    port = re.search(r'stb_\w+\.h', meta['description'])
    if port:
        holder = f'Sean Barrett ({port.group(0)}); {meta["authors"]} (the C# port)'
    if meta['licence'] is None:
        if package_id not in UNDECLARED:
            fail(f'{package_id} {version} declares no licence: add it to UNDECLARED with the reason')
        spdx = UNDECLARED[package_id]
        note = (f'Its package declares no licence; these are the terms of {port.group(0) if port else "the original"}, '
                'which it ports, as the same team\'s StbImageSharp declares them.')
        texts = licence_texts(spdx, holder)
    elif meta['licence'][0] == 'file':
        spdx = 'LicenseRef-file'
        texts = [(meta['licence'][1], read_text(os.path.join(folder, meta['licence'][1])))]
    else:
        spdx = meta['licence'][1]
        texts = licence_texts(spdx, holder)
    for name in sorted(os.listdir(folder)):
        if re.match(r'(LICEN[CS]E|THIRD-PARTY-NOTICES)', name, re.I) and not any(name == t[0] for t in texts):
            texts.append((name, read_text(os.path.join(folder, name))))
    return Component(f'{package_id} {version}', f'NuGet: {package_id} {version}', meta['url'], spdx,
                     [holder], texts, [executable], note)


def sdl(published, sdl_package):
    """SDL's own library, which ppy.SDL3-CS carries beside its bindings."""
    for name in ('libSDL3.so', 'SDL3.dll', 'libSDL3.dylib'):
        path = os.path.join(published, name)
        if os.path.isfile(path):
            break
    else:
        return None
    with open(path, 'rb') as f:
        found = re.search(rb'SDL-(\d+\.\d+\.\d+)', f.read())
    version = found.group(1).decode() if found else 'unknown version'
    package_id, package_version, folder = sdl_package
    # The year of the build the package carries, as SDL's own licence file would state it.
    natives = [os.path.join(d, n) for d, _, names in os.walk(os.path.join(folder, 'runtimes')) for n in names if n == name]
    year = time.gmtime(os.path.getmtime(natives[0] if natives else path)).tm_year
    holder = f'1997-{year} Sam Lantinga <slouken@libsdl.org>'
    return Component(f'SDL {version}', f'{name}, from NuGet: {package_id} {package_version}', 'https://libsdl.org/', 'Zlib',
                     [holder], licence_texts('Zlib', holder), [name],
                     f'{package_id} carries no licence file of SDL\'s own: this is SDL\'s licence, zlib, with its copyright line.')


def font(published):
    fonts = os.path.join(published, 'assets', 'fonts')
    if not os.path.isdir(fonts):
        return None
    files = sorted(n for n in os.listdir(fonts) if n.lower().endswith('.ttf') and not os.path.islink(os.path.join(fonts, n)))
    if not files:
        return None
    if not any(n.startswith('DejaVu') for n in files):
        fail(f'no notice known for the fonts {files}')
    if not os.path.isfile(FONT_COPYRIGHT):
        fail(f'{FONT_COPYRIGHT} is missing: install fonts-dejavu-core')
    # The font package's own machine-readable copyright: the paragraph of its fonts ("Files: *").
    paragraphs = read_text(FONT_COPYRIGHT).split('\n\n')
    fields = parse_dep5(next(p for p in paragraphs if re.match(r'Files:\s*\*\s*$', p, re.M)))
    licence_name = fields['License'][0]
    text = '\n'.join(fields['License'][1:])
    return Component('DejaVu fonts', 'Debian: fonts-dejavu-core', 'https://dejavu-fonts.github.io/', licence_name,
                     fields['Copyright'], [(f'{licence_name} licence', text + '\n')],
                     [f'assets/fonts/{n}' for n in files])


def parse_dep5(paragraph):
    fields, key = {}, None
    for line in paragraph.split('\n'):
        if line[:1] in (' ', '\t') and key:
            value = line.strip()
            fields[key].append('' if value == '.' else value)
        elif ':' in line:
            key, value = line.split(':', 1)
            fields[key] = [value.strip()] if value.strip() else []
    return fields


def gather(bundled, published):
    packages = read_bundled(bundled)
    executable = next((n for n in ('AddonCourier', 'AddonCourier.exe') if os.path.isfile(os.path.join(published, n))), 'AddonCourier')
    packs = [p for p in packages if RUNTIME_PACK.match(p[0])]
    others = [p for p in packages if not RUNTIME_PACK.match(p[0])]
    components = [c for c in [runtime(packs, executable)] if c]
    sdl_package = next((p for p in others if p[0] == 'ppy.SDL3-CS'), None)
    if sdl_package and (found := sdl(published, sdl_package)):
        components.append(found)
    components += [nuget_package(*p, executable) for p in sorted(others, key=lambda p: p[0].lower())]
    if found := font(published):
        components.append(found)
    return components


def write_notices(components, platform, path):
    out = [f'AddonCourier for {platform}: third-party notices', '',
           'AddonCourier itself is under the MIT licence (the file LICENSE). This package also',
           'carries the components below, each under its own licence, whose texts follow.', '']
    width = max(len(c.name) for c in components)
    out += [f'  {c.name.ljust(width)}  {c.spdx}' for c in components]
    for c in components:
        out += ['', RULE, c.name, f'  From:      {c.origin}']
        if c.url:
            out.append(f'  Home:      {c.url}')
        out += [f'  Licence:   {c.spdx}', f'  Copyright: {"; ".join(c.holders)}']
        if c.note:
            out += textwrap.wrap(c.note, 78, initial_indent='  ', subsequent_indent='  ')
        for title, text in c.texts:
            out += [THIN, f'{title}:', '', text.rstrip()]
    with open(path, 'w', encoding='utf-8') as f:
        f.write('\n'.join(out) + '\n')


def write_copyright(components, path, homepage, contact, prefix):
    """The Debian copyright file (machine-readable format 1.0) of the package's files."""
    own = read_text(os.path.join(ROOT, 'LICENSE'))
    own_holder = re.search(r'^Copyright \(c\) (.+)$', own, re.M).group(1)
    by_file = {}
    for c in components:
        for name in c.files:
            by_file.setdefault(name, []).append(c)

    def field(name, values):
        return f'{name}: ' + '\n '.join(values)

    def join_licences(items):
        unique = list(dict.fromkeys(items))
        return ' and '.join(f'({u})' if ' or ' in u and len(unique) > 1 else u for u in unique)

    out = ['Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/',
           'Upstream-Name: AddonCourier', f'Upstream-Contact: {contact}', f'Source: {homepage}',
           'Comment: The program is compiled natively: the .NET runtime and the libraries named',
           ' below are inside its executable. Their own notices, with the licences of the code',
           ' they contain in turn, are in /usr/share/doc/addoncourier/THIRD-PARTY-NOTICES.gz.',
           '', 'Files: *', f'Copyright: {own_holder}', 'License: Expat']
    used = {'Expat'}
    for name, items in by_file.items():
        licences = [dep5_expression(c.spdx) for c in items]
        holders = [h for c in items for h in c.holders]
        if name.endswith(('AddonCourier', 'AddonCourier.exe')):
            holders.insert(0, own_holder)
            licences.insert(0, 'Expat')
        for expression in licences:
            used.update(n for n in re.findall(r'[\w.+-]+', expression) if n not in ('and', 'or'))
        out += ['', f'Files: {prefix}{name}', field('Copyright', list(dict.fromkeys(holders))),
                f'License: {join_licences(licences)}',
                field('Comment', ['Built from: ' + ', '.join(c.name for c in items) + '.'])]
    texts = {'Expat': '\n'.join(own.split('\n')[4:]), 'Zlib': ZLIB, 'Unlicense': UNLICENSE}
    for c in components:
        if c.spdx not in DEP5_NAMES and c.spdx not in texts and ' ' not in c.spdx:
            texts[c.spdx] = c.texts[0][1]
    for name in sorted(used, key=lambda n: (n != 'Expat', n)):
        if name not in texts:
            fail(f'no licence text for {name} in the copyright file')
        lines = [f' {line}' if line.strip() else ' .' for line in texts[name].strip().split('\n')]
        out += ['', f'License: {name}'] + lines
    with open(path, 'w', encoding='utf-8') as f:
        f.write('\n'.join(out) + '\n')


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument('bundled')
    parser.add_argument('folder')
    parser.add_argument('platform')
    parser.add_argument('notices')
    parser.add_argument('--copyright')
    parser.add_argument('--homepage', default='')
    parser.add_argument('--contact', default='')
    parser.add_argument('--prefix', default='', help='where the folder lies in the Debian package')
    args = parser.parse_args()
    components = gather(args.bundled, args.folder)
    write_notices(components, args.platform, args.notices)
    if args.copyright:
        write_copyright(components, args.copyright, args.homepage, args.contact, args.prefix)


if __name__ == '__main__':
    main()
