#!/usr/bin/env python3
"""Processor time per thread of a running process over a stretch of wall time.

Usage: thread-cpu.py PID WARMUP_S SPAN_S [XVFB_PID]
Waits WARMUP_S, reads every thread's utime+stime from /proc, waits SPAN_S, reads again, and prints one JSON object:
{"wall": s, "threads": {"<group>": ms a second, ...}, "total": ms a second}. Threads are grouped by name
(llvmpipe-0..N are one group; the process's first thread is "main"; "other" is the time of threads that started or
ended within the stretch); the X server's time is "Xvfb" when its pid is given. The total is the whole process's.
"""
import json, os, re, sys, time

TICK = os.sysconf("SC_CLK_TCK")


def threads(pid):
    out = {}
    for tid in os.listdir(f"/proc/{pid}/task"):
        try:
            with open(f"/proc/{pid}/task/{tid}/stat") as f:
                s = f.read()
            comm = s[s.index("(") + 1:s.rindex(")")]
            fields = s[s.rindex(")") + 2:].split()
            out[int(tid)] = (comm, int(fields[11]) + int(fields[12]))
        except (FileNotFoundError, ProcessLookupError, ValueError):
            pass
    return out


def process(pid):
    """The whole process's time, threads that have ended included."""
    with open(f"/proc/{pid}/stat") as f:
        s = f.read()
    fields = s[s.rindex(")") + 2:].split()
    return int(fields[11]) + int(fields[12])


def group(pid, tid, comm):
    if tid == pid:
        return "main"
    return re.sub(r"[-:]?\d+$", "", comm) or comm


def main():
    pid, warm, span = int(sys.argv[1]), float(sys.argv[2]), float(sys.argv[3])
    xvfb = int(sys.argv[4]) if len(sys.argv) > 4 and sys.argv[4] else None
    time.sleep(warm)
    a, pa, xa, t0 = threads(pid), process(pid), threads(xvfb) if xvfb else {}, time.monotonic()
    time.sleep(span)
    b, pb, xb, t1 = threads(pid), process(pid), threads(xvfb) if xvfb else {}, time.monotonic()
    wall = t1 - t0
    groups = {}
    for tid, (comm, ticks) in b.items():
        start = a.get(tid, (comm, 0))[1] if tid in a else None
        if start is None:
            continue  # a thread born inside the stretch: its start is unknown
        g = group(pid, tid, comm)
        groups[g] = groups.get(g, 0) + (ticks - start) * 1000 / TICK / wall
    total = (pb - pa) * 1000 / TICK / wall
    # Threads that started or ended within the stretch (the runtime's tiering worker comes and goes).
    groups["other"] = max(0.0, total - sum(groups.values()))
    if xvfb:
        groups["Xvfb"] = sum(t - xa.get(k, (c, t))[1] for k, (c, t) in xb.items()) * 1000 / TICK / wall
    print(json.dumps({"wall": wall, "threads": groups, "total": total}))


main()
