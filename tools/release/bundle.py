#!/usr/bin/env python3
"""The macOS bundle's Info.plist, and a structural check of the packaged bundle (it cannot be run on Linux).

  bundle.py plist APP VERSION      write APP/Contents/Info.plist for the executable in APP/Contents/MacOS
  bundle.py check PACKAGE.tar.gz   fail unless the archive holds a well-formed TrimSlice.app
"""
import io
import plistlib
import struct
import sys
import tarfile

EXECUTABLE = "TrimSlice"
IDENTIFIER = "com.trimslice.game"  # the application's identifier in the engine layer (ApplicationInfo)
ICON = "TrimSlice.icns"

MH_MAGIC_64 = 0xFEEDFACF
CPU_TYPE_ARM64 = 0x0100000C
LC_CODE_SIGNATURE = 0x1D
LC_BUILD_VERSION = 0x32


def macho(data):
    """(cpu type, oldest macOS as 'major.minor', has a code signature) of a thin 64-bit Mach-O file, or None."""
    if len(data) < 32:
        return None
    magic, cpu, _sub, _kind, ncmds, _size, _flags, _res = struct.unpack_from("<IiiIIIII", data, 0)
    if magic != MH_MAGIC_64:
        return None
    pos, minos, signed = 32, None, False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, pos)
        if cmd == LC_BUILD_VERSION:
            _platform, packed = struct.unpack_from("<II", data, pos + 8)
            minos = f"{packed >> 16}.{(packed >> 8) & 0xFF}"
        elif cmd == LC_CODE_SIGNATURE:
            signed = True
        pos += size
    return cpu, minos, signed


def oldest_macos(data):
    """The newest of the oldest-macOS versions that the executable and the native libraries packed in it ask for."""
    versions, start = [], 0
    marker = struct.pack("<Ii", MH_MAGIC_64, CPU_TYPE_ARM64)
    while (at := data.find(marker, start)) >= 0:
        try:
            info = macho(data[at:at + (1 << 16)])
        except struct.error:
            info = None
        if info and info[1]:
            versions.append(tuple(map(int, info[1].split("."))))
        start = at + 1
    return ".".join(map(str, max(versions))) if versions else None


def write_plist(app, version):
    with open(f"{app}/Contents/MacOS/{EXECUTABLE}", "rb") as f:
        data = f.read()
    if macho(data[:1 << 16]) is None:
        sys.exit(f"{app}/Contents/MacOS/{EXECUTABLE} is not a 64-bit Mach-O executable")
    # The executable and raylib's library (packed inside it) each say which macOS they need; the bundle must not
    # claim less than the newest of them.
    minimum = oldest_macos(data) or "12.0"
    plist = {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": "Trim & Slice",
        "CFBundleName": "Trim & Slice",
        "CFBundleExecutable": EXECUTABLE,
        "CFBundleIconFile": ICON,
        "CFBundleIdentifier": IDENTIFIER,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version.split("-")[0],
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.casual-games",
        "LSMinimumSystemVersion": minimum,
        "NSHighResolutionCapable": True,
    }
    with open(f"{app}/Contents/Info.plist", "wb") as f:
        plistlib.dump(plist, f, fmt=plistlib.FMT_XML, sort_keys=True)


def check(package):
    problems = []
    with tarfile.open(package, "r:gz") as tar:
        members = {m.name: m for m in tar.getmembers()}
        apps = sorted({n.split(".app/")[0] + ".app" for n in members if ".app/" in n})
        if len(apps) != 1:
            sys.exit(f"{package}: expected one .app bundle, found {apps}")
        app = apps[0]

        def read(rel):
            m = members.get(f"{app}/{rel}")
            if m is None or not m.isfile():
                problems.append(f"missing {rel}")
                return None
            return tar.extractfile(m).read()

        raw = read("Contents/Info.plist")
        plist = {}
        if raw is not None:
            try:
                plist = plistlib.load(io.BytesIO(raw))
            except Exception as e:  # any parse failure is the finding
                problems.append(f"Info.plist does not parse: {e}")
        for key in ("CFBundleExecutable", "CFBundleIdentifier", "CFBundleIconFile", "CFBundleShortVersionString",
                    "CFBundleVersion", "CFBundlePackageType", "LSMinimumSystemVersion"):
            if not plist.get(key):
                problems.append(f"Info.plist has no {key}")
        if plist.get("CFBundlePackageType") not in (None, "APPL"):
            problems.append("CFBundlePackageType is not APPL")

        exe_name = plist.get("CFBundleExecutable", EXECUTABLE)
        exe_member = members.get(f"{app}/Contents/MacOS/{exe_name}")
        wanted = None
        exe = read(f"Contents/MacOS/{exe_name}")
        if exe is not None:
            if not exe_member.mode & 0o111:
                problems.append("the executable is not marked executable")
            info = macho(exe)
            if info is None:
                problems.append("the executable is not a 64-bit Mach-O file")
            else:
                cpu, minos, signed = info
                if cpu != CPU_TYPE_ARM64:
                    problems.append(f"the executable is for CPU type {cpu:#x}, not arm64")
                # Apple silicon runs no unsigned code; an ad-hoc signature is enough to start after the quarantine prompt.
                if not signed:
                    problems.append("the executable carries no code signature")
                wanted = oldest_macos(exe)
                if wanted and plist.get("LSMinimumSystemVersion") and \
                        tuple(map(int, plist["LSMinimumSystemVersion"].split("."))) < tuple(map(int, wanted.split("."))):
                    problems.append(f"LSMinimumSystemVersion {plist['LSMinimumSystemVersion']} is below the {wanted} its code needs")

        icon_name = plist.get("CFBundleIconFile", ICON)
        icon = read(f"Contents/Resources/{icon_name if icon_name.endswith('.icns') else icon_name + '.icns'}")
        if icon is not None:
            if icon[:4] != b"icns" or struct.unpack(">I", icon[4:8])[0] != len(icon):
                problems.append("the icon is not an .icns file")
            else:
                pos, kinds = 8, []
                while pos + 8 <= len(icon):
                    kind, length = icon[pos:pos + 4].decode("ascii", "replace"), struct.unpack(">I", icon[pos + 4:pos + 8])[0]
                    if length < 8 or pos + length > len(icon):
                        problems.append("the icon's entries do not add up")
                        break
                    if icon[pos + 8:pos + 16] != b"\x89PNG\r\n\x1a\n":
                        problems.append(f"icon entry {kind} is not a PNG")
                    kinds.append(kind)
                    pos += length
                if "ic10" not in kinds or "ic07" not in kinds:
                    problems.append(f"the icon lacks the 128 or 1024 pixel entry ({kinds})")

        for needed in ("Contents/Resources/Slicing/Levels.json", "Contents/Resources/Kest/Settings.json",
                       "Contents/Resources/Texs/tu1.png", "Contents/Resources/Icon/TrimSlice.png"):
            read(needed)
        stray = [n for n in members if n.startswith(f"{app}/Contents/MacOS/") and members[n].isfile()
                 and n != f"{app}/Contents/MacOS/{exe_name}"]
        if stray:
            problems.append(f"files other than the executable in Contents/MacOS break code signing: {stray}")

    if problems:
        print(f"{package}: the bundle is not well formed:")
        for p in problems:
            print("  - " + p)
        sys.exit(1)
    print(f"{package}: {app} is well formed (Info.plist, signed arm64 executable for macOS {plist.get('LSMinimumSystemVersion')}+, "
          f"icon, resources); it cannot be run on this machine")


if __name__ == "__main__":
    if len(sys.argv) == 4 and sys.argv[1] == "plist":
        write_plist(sys.argv[2], sys.argv[3])
    elif len(sys.argv) == 3 and sys.argv[1] == "check":
        check(sys.argv[2])
    else:
        sys.exit(__doc__)
