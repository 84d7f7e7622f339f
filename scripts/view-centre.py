"""Prints the window-pixel centre of a view once it has held still, from an app's --report-views log.

Usage: python3 view-centre.py LOG SUFFIX   (SUFFIX: the end of the view's path)
"""
import sys
import time

log, suffix = sys.argv[1], sys.argv[2]
still, since = None, time.time()
for _ in range(600):
    views = {}
    for line in open(log, errors="replace"):
        line = line.rstrip("\n")
        if line.startswith("view gone: "):
            views.pop(line[11:], None)
        elif line.startswith("view: "):
            p = line[6:].split(" ")
            views[" ".join(p[:-4])] = tuple(float(v) for v in p[-4:])
    rect = next((r for k, r in views.items() if k.endswith(suffix)), None)
    if rect != still:
        still, since = rect, time.time()
    if still and time.time() - since > 0.6:
        x, y, w, h = still
        print(int(x + w / 2), int(y + h / 2))
        sys.exit(0)
    time.sleep(0.1)
sys.exit("no view ending with " + suffix + " in " + log)
