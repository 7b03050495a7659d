#!/usr/bin/env bash
# The print preview end to end on the desktop host: six generated models of three shapes (a box, a tower,
# an L, two of each from the same file) opened as the host opens them, the batch report checked, a picture
# of the plates taken, and the scene closed. Usage: scripts/print-preview-run.sh [OUT_DIR]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]

def boxes(parts):
    verts, faces = [], []
    for (x0, y0, z0, x1, y1, z1) in parts:
        base = len(verts)
        for i in range(8):
            verts.append((x1 if i & 1 else x0, y1 if i & 2 else y0, z1 if i & 4 else z0))
        for a, b, c in [(0,2,1),(1,2,3),(4,5,6),(5,7,6),(0,1,4),(1,5,4),(2,6,3),(3,6,7),(0,4,2),(2,4,6),(1,3,5),(3,7,5)]:
            faces.append((base + a + 1, base + b + 1, base + c + 1))
    return "".join(f"v {x} {y} {z}\n" for x, y, z in verts) + "".join(f"f {a} {b} {c}\n" for a, b, c in faces)

shapes = {
    "box.obj": [(0, 0, 0, 40, 25, 30)],
    "tower.obj": [(0, 0, 0, 18, 60, 18)],
    "ell.obj": [(0, 0, 0, 50, 15, 15), (0, 0, 15, 15, 15, 45)],
}
for name, parts in shapes.items():
    open(f"{out}/{name}", "w").write(boxes(parts))

models = [{"source": "LocalModel", "modelIndex": i, "modelId": f"m{i}", "beltSupport": False,
           "modelRotate": {"x": 0, "y": 30 * (i % 2), "z": 0}, "modelScale": {"x": 1, "y": 1, "z": 1},
           "projPath": "", "meshPath": f"{out}/{name}", "extend": ""}
          for i, name in enumerate(["box.obj", "tower.obj", "ell.obj"] * 2)]
open_scene = {"sceneName": "PrintPreview", "isFull": True, "supportType": "custom",
              "printer": {"size": {"x": 220, "y": 220, "z": 250}},
              "model": {"defModId": "m0", "defModIndex": 0, "modlist": models, "supportList": []}}
lines = [
    {"after": "engineInitFinish", "call": "OpenScene", "arg": json.dumps(open_scene)},
    {"after": "sceneLoadFinish", "timeout": 120, "screenshot": f"{out}/plates.png"},
    {"call": "CloseScene", "arg": json.dumps({"sceneName": "PrintPreview"})},
    {"after": "sceneUnLoadFinish", "quit": True},
]
open(f"{out}/script.jsonl", "w").write("".join(json.dumps(l) + "\n" for l in lines))
PY
"$root/run" --headless --fixed-step --host-script "$out/script.jsonl" --host-log "$out/host.jsonl"
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
log = [json.loads(l) for l in open(f"{out}/host.jsonl")]
calls = [e["call"] for e in log if e["dir"] == "out"]
def first(name):
    return calls.index(name)
overlay = [json.loads(e["arg"])["state"] for e in log if e["dir"] == "out" and e["call"] == "showOrHideLoding"]
assert True in overlay and overlay[-1] is False, f"overlay not shown and hidden: {overlay}"
assert first("sendModelBatch") < first("sceneLoadFinish") < first("sceneUnLoadFinish"), calls
report = json.loads(next(e["arg"] for e in log if e["dir"] == "out" and e["call"] == "sendModelBatch"))
placed = sorted(m["modelId"] for b in report["batchList"] for m in b["modelList"])
assert report["supportType"] == "custom" and placed == [f"m{i}" for i in range(6)], report
for b in report["batchList"]:
    for m in b["modelList"]:
        assert m["curSize"] == m["defSize"], m
        assert m["transform"]["ry"] == ("30" if m["modelIndex"] % 2 else "0"), m
print(f"print preview: {len(report['batchList'])} plate(s), 6 models placed; picture {out}/plates.png")
PY
