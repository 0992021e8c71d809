#!/usr/bin/env python3
"""Writes the licence notices of every package a published program bundles.

usage: notices.py PROJECT_ASSETS_JSON RUNTIME_ID OUT_DIR

Reads the restore's project.assets.json for the runtime, takes each package that puts a runtime or
native file into the output, and writes OUT_DIR/THIRD-PARTY-NOTICES.txt (package, version, licence,
copyright, address) with the licence texts it names (release/licenses/<SPDX id>.txt) and the
notice files the packages ship themselves. A licence with no text here stops the build.
"""
import json, os, re, sys

assets_path, rid, out = sys.argv[1:4]
here = os.path.dirname(os.path.abspath(__file__))
assets = json.load(open(assets_path))
root = assets["project"]["restore"]["packagesPath"]
target = next((v for k, v in assets["targets"].items() if k.endswith("/" + rid)), None)
if target is None:
    sys.exit(f"notices: {assets_path} was not restored for {rid}")
bundled = []
for key, lib in sorted(target.items(), key=lambda kv: kv[0].lower()):
    if lib.get("type") != "package":
        continue
    files = [f for kind in ("runtime", "native", "runtimeTargets") for f in lib.get(kind, {}) if not f.endswith("/_._")]
    if not files:
        continue
    bundled.append(key)

def nuspec_field(text, name):
    m = re.search(r"<%s[^>]*>([^<]*)</%s>" % (name, name), text)
    return m.group(1).strip() if m else ""

lines, texts, shipped = [], set(), []
for key in bundled:
    name, version = key.split("/")
    folder = os.path.join(root, assets["libraries"][key]["path"])
    spec = open(next(os.path.join(folder, f) for f in os.listdir(folder) if f.endswith(".nuspec")), encoding="utf-8").read()
    licence = nuspec_field(spec, "license")
    if not licence:
        sys.exit(f"notices: {name} {version} names no licence expression")
    ids = [i for i in re.split(r"\s+(?:OR|AND|WITH)\s+|[()]", licence) if i.strip()]
    for i in ids:
        if not os.path.exists(os.path.join(here, "licenses", i + ".txt")):
            sys.exit(f"notices: no text for the licence {i} of {name} {version} (add release/licenses/{i}.txt)")
        texts.add(i)
    lines.append(f"{name} {version}\n  licence: {licence}\n  copyright: {nuspec_field(spec, 'copyright') or nuspec_field(spec, 'authors')}\n  from: {nuspec_field(spec, 'projectUrl')}\n")
    for f in sorted(os.listdir(folder)):
        if re.match(r"(?i)(license|licence|third-party-notices)(\.(txt|md))?$", f):
            shipped.append((name, f, open(os.path.join(folder, f), encoding="utf-8", errors="replace").read()))

# The runtime itself (a self-contained program carries .NET and ASP.NET Core): their packs' own texts.
for framework in assets["project"]["frameworks"].values():
    for pack in framework.get("downloadDependencies", []):
        if not pack["name"].lower().endswith(".runtime." + rid.lower()):
            continue
        version = pack["version"].strip("[]").split(",")[0].strip()
        folder = os.path.join(root, pack["name"].lower(), version)
        lines.append(f"{pack['name']} {version}\n  licence: MIT\n  copyright: .NET Foundation and Contributors\n  from: https://dot.net/\n")
        texts.add("MIT")
        for f in sorted(os.listdir(folder)):
            if re.match(r"(?i)(license|licence|third-party-notices)(\.(txt|md))?$", f):
                shipped.append((pack["name"], f, open(os.path.join(folder, f), encoding="utf-8", errors="replace").read()))

os.makedirs(out, exist_ok=True)
with open(os.path.join(out, "THIRD-PARTY-NOTICES.txt"), "w", encoding="utf-8") as w:
    w.write("Pitlane bundles the following packages. Each is used under the licence named beside it;\n")
    w.write("the licence texts follow the list, then the notices the packages ship themselves.\n\n")
    w.write("\n".join(lines))
    for i in sorted(texts):
        w.write("\n" + "=" * 78 + f"\n{i}\n" + "=" * 78 + "\n\n" + open(os.path.join(here, "licenses", i + ".txt"), encoding="utf-8").read())
    for name, f, text in shipped:
        w.write("\n" + "=" * 78 + f"\n{name}: {f}\n" + "=" * 78 + "\n\n" + text)
print(f"notices: {len(bundled)} packages, licences {', '.join(sorted(texts))}")
