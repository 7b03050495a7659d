"""Nests polygons with pynest2d (Debian's python3-pynest2d) for the packing benchmark's comparison.

Reads JSON from standard input: {"bin": [width, depth], "items": [[[x, y], ...], ...], "repeat": n},
coordinates in integer units. Writes {"bins": plates used, "seconds": the fastest of n runs of nest()}.
Items keep their orientation (rotation 0 only) and the nesting runs on one thread, as the packer does.
"""
import json
import sys
import time

import pynest2d


def main():
    job = json.load(sys.stdin)
    width, depth = job["bin"]
    best, bins = None, None
    for _ in range(max(1, job.get("repeat", 1))):
        items = [pynest2d.Item([pynest2d.Point(x, y) for x, y in outline]) for outline in job["items"]]
        config = pynest2d.NfpConfig()
        config.rotations = [0.0]
        config.parallel = False
        start = time.perf_counter()
        # The outlines already carry the margin; 1 unit is the smallest distance pynest2d takes.
        bins = pynest2d.nest(items, pynest2d.Box(width, depth), 1, config)
        seconds = time.perf_counter() - start
        best = seconds if best is None else min(best, seconds)
    json.dump({"bins": bins, "seconds": best}, sys.stdout)


if __name__ == "__main__":
    main()
