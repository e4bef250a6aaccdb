#!/usr/bin/env python3
"""Structural check of the Windows package (it cannot be run on Linux): a 64-bit GUI executable whose resources
hold the game's icon group and a version block, with the Resources folder beside it.

  winexe.py check PACKAGE.zip
"""
import struct
import sys
import zipfile

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def resource_types(pe):
    """Subsystem and the top-level resource type ids of a PE32+ image."""
    (lfanew,) = struct.unpack_from("<I", pe, 0x3C)
    if pe[:2] != b"MZ" or pe[lfanew:lfanew + 4] != b"PE\0\0":
        raise ValueError("not a PE file")
    machine, nsections, _t, _p, _n, optsize, _c = struct.unpack_from("<HHIIIHH", pe, lfanew + 4)
    opt = lfanew + 24
    if struct.unpack_from("<H", pe, opt)[0] != 0x20B:
        raise ValueError("not a PE32+ (64-bit) image")
    (subsystem,) = struct.unpack_from("<H", pe, opt + 68)
    rsrc_rva, _size = struct.unpack_from("<II", pe, opt + 112 + 2 * 8)
    sections = opt + optsize
    for i in range(nsections):
        _name, vsize, va, rawsize, rawptr = struct.unpack_from("<8sIIII", pe, sections + 40 * i)
        if va <= rsrc_rva < va + max(vsize, rawsize):
            base = rawptr + (rsrc_rva - va)
            named, ids = struct.unpack_from("<HH", pe, base + 12)
            types = set()
            for k in range(named + ids):
                ident, _off = struct.unpack_from("<II", pe, base + 16 + 8 * k)
                if not ident & 0x80000000:
                    types.add(ident)
            return machine, subsystem, types
    return machine, subsystem, set()


def check(package):
    problems = []
    with zipfile.ZipFile(package) as z:
        names = z.namelist()
        exes = [n for n in names if n.endswith("/TrimSlice.exe")]
        if len(exes) != 1:
            sys.exit(f"{package}: expected one TrimSlice.exe, found {exes}")
        folder = exes[0][: -len("TrimSlice.exe")]
        machine, subsystem, types = resource_types(z.read(exes[0]))
        if machine != 0x8664:
            problems.append(f"machine {machine:#x} is not x64")
        if subsystem != 2:
            problems.append(f"subsystem {subsystem} is not the GUI one (a console window would open beside the game)")
        for kind, what in ((RT_GROUP_ICON, "icon group"), (RT_ICON, "icon images"), (RT_VERSION, "version block")):
            if kind not in types:
                problems.append(f"the executable has no {what}")
        for needed in ("Resources/Slicing/Levels.json", "Resources/Kest/Settings.json", "Resources/Icon/TrimSlice.png", "README.txt"):
            if folder + needed not in names:
                problems.append(f"missing {needed}")
    if problems:
        print(f"{package}: the Windows package is not well formed:")
        for p in problems:
            print("  - " + p)
        sys.exit(1)
    print(f"{package}: 64-bit GUI executable with its icon and version, Resources beside it; it cannot be run on this machine")


if __name__ == "__main__":
    if len(sys.argv) == 3 and sys.argv[1] == "check":
        check(sys.argv[2])
    else:
        sys.exit(__doc__)
