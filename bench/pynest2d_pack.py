"""Nests polygons with pynest2d (Debian's python3-pynest2d) for the packing benchmark's comparison.

Reads JSON from standard input: {"bin": [width, depth], "items": [[[x, y], ...], ...], "repeat": n},
coordinates in integer units. Writes {"bins": plates used, "seconds": the fastest run of nest(), "runs": runs}:
up to n runs, fewer once the runs have taken two seconds.
Items keep their orientation (rotation 0 only) and the nesting runs on one thread, as the packer does.
"""
import json
import sys
import time

import pynest2d


def main():
    job = json.load(sys.stdin)
    width, depth = job["bin"]
    best, bins, runs, spent = None, None, 0, 0.0
    while runs < max(1, job.get("repeat", 1)) and spent < 2.0:
        items = [pynest2d.Item([pynest2d.Point(x, y) for x, y in outline]) for outline in job["items"]]
        config = pynest2d.NfpConfig()
        config.rotations = [0.0]
        config.parallel = False
        start = time.perf_counter()
        # The outlines already carry the margin; 1 unit is the smallest distance pynest2d takes.
        bins = pynest2d.nest(items, pynest2d.Box(width, depth), 1, config)
        seconds = time.perf_counter() - start
        best = seconds if best is None else min(best, seconds)
        runs += 1
        spent += seconds
    json.dump({"bins": bins, "seconds": best, "runs": runs}, sys.stdout)


if __name__ == "__main__":
    main()
