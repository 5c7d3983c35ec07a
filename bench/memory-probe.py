#!/usr/bin/env python3
# Where a process's resident memory lies: smaps grouped by kind, its threads by name, the GC's own figures at its
# last collection (through dotnet-counters) and, with GCDUMP=DIR, a heap dump's largest types by total size.
# Usage: bench/memory-probe.py PID [LABEL]; the load test runs it after each step's reading with --probe.
# The tools: dotnet tool install dotnet-counters / dotnet-gcdump (COUNTERS= and GCDUMP_TOOL= name them if not on PATH).
import collections, csv, os, re, subprocess, sys, tempfile

pid = int(sys.argv[1]); label = sys.argv[2] if len(sys.argv) > 2 else ""

maps, cur = [], None
for line in open(f"/proc/{pid}/smaps"):
    m = re.match(r"^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \S+\s*(.*)$", line)
    if m:
        cur = dict(start=int(m[1], 16), end=int(m[2], 16), perm=m[3], name=m[4].strip(), rss=0, anon=0)
        maps.append(cur)
        continue
    key, _, value = line.partition(":")
    if key == "Rss": cur["rss"] = int(value.split()[0])
    elif key == "Anonymous": cur["anon"] = int(value.split()[0])

# The GC reserves one huge range for its regions and commits pieces of it: the run of unnamed mappings around the largest.
big = max(range(len(maps)), key=lambda i: maps[i]["end"] - maps[i]["start"])
lo = hi = big
while lo > 0 and maps[lo - 1]["end"] == maps[lo]["start"] and maps[lo - 1]["name"] == "": lo -= 1
while hi + 1 < len(maps) and maps[hi + 1]["start"] == maps[hi]["end"] and maps[hi + 1]["name"] == "": hi += 1

ARENA = 64 << 20  # glibc's thread arenas are 64 MB reservations on 64 MB boundaries


def kind(i, m):
    size = m["end"] - m["start"]
    before = maps[i - 1] if i > 0 else None
    if lo <= i <= hi: return "gc-heap"
    if m["name"] == "[heap]": return "malloc-main"
    if m["name"].startswith("[stack"): return "stack-main"
    if m["name"].startswith("/"): return "files" if m["anon"] < m["rss"] else "files-anon"
    if m["name"]: return m["name"]
    if m["start"] % ARENA == 0 or (before and before["end"] == m["start"] and before["start"] % ARENA == 0 and not before["name"]):
        return "malloc-arena"
    # a thread's stack sits just above its guard page
    if (before and before["perm"] == "---p" and before["end"] == m["start"] and before["end"] - before["start"] <= 64 << 10
            and m["perm"] == "rw-p" and (64 << 10) <= size < (16 << 20)):
        return "thread-stack"
    return "anon-other"


kinds, counts = collections.Counter(), collections.Counter()
for i, m in enumerate(maps):
    k = kind(i, m)
    kinds[k] += m["rss"]; counts[k] += 1
rss = next(int(l.split()[1]) for l in open(f"/proc/{pid}/status") if l.startswith("VmRSS"))
names = collections.Counter()
for t in os.listdir(f"/proc/{pid}/task"):
    try: names[re.sub(r"\d+$", "#", open(f"/proc/{pid}/task/{t}/comm").read().strip())] += 1
    except OSError: pass
print(f"== {label} pid {pid}: RSS {rss / 1024:.1f} MB, threads {sum(names.values())}")
print("   by kind (MB resident, mappings): " + ", ".join(f"{k} {v / 1024:.1f} ({counts[k]})" for k, v in kinds.most_common() if v >= 100))
print("   threads: " + ", ".join(f"{k} {v}" for k, v in names.most_common()))
others = sorted((m for i, m in enumerate(maps) if not m["name"] and not lo <= i <= hi), key=lambda m: -m["rss"])[:6]
print("   largest unnamed outside the GC (KB resident/size): " + ", ".join(f"{m['rss']}/{(m['end'] - m['start']) >> 10}" for m in others))

out = tempfile.mktemp(suffix=".csv")
try:
    subprocess.run([os.environ.get("COUNTERS", "dotnet-counters"), "collect", "-p", str(pid), "--format", "csv", "-o", out,
                    "--duration", "00:00:00:03", "--counters", "System.Runtime"], capture_output=True, timeout=30)
    last = {}
    for row in csv.reader(open(out)):
        if len(row) >= 5 and row[0] != "Timestamp": last[(row[2], row[3] if len(row) > 5 else "")] = row[-1]
    mb = lambda name: sum(float(v) for (n, _), v in last.items() if n.startswith(name)) / 1048576
    print(f"   GC at its last collection (MB): committed {mb('dotnet.gc.last_collection.memory.committed_size'):.1f}, "
          f"heap {mb('dotnet.gc.last_collection.heap.size'):.1f}, of it fragmented {mb('dotnet.gc.last_collection.heap.fragmentation.size'):.1f}; "
          f"thread pool threads {sum(float(v) for (n, _), v in last.items() if n.startswith('dotnet.thread_pool.thread.count')):.0f}")
except (OSError, subprocess.SubprocessError, ValueError) as e:
    print(f"   GC figures: none ({e})")
finally:
    if os.path.exists(out): os.remove(out)

if os.environ.get("GCDUMP"):
    tool = os.environ.get("GCDUMP_TOOL", "dotnet-gcdump")
    dump = os.path.join(os.environ["GCDUMP"], f"{pid}-{label.replace(' ', '_')}.gcdump")
    subprocess.run([tool, "collect", "-p", str(pid), "-o", dump], capture_output=True, timeout=120)
    report = subprocess.run([tool, "report", dump], capture_output=True, text=True, timeout=120).stdout
    rows = []
    for l in report.splitlines():
        m = re.match(r"\s*([\d,]+)\s+([\d,]+)\s+(.*?)\s+\[", l)  # size of one object, count, type
        if m: rows.append((int(m[1].replace(",", "")) * int(m[2].replace(",", "")), int(m[2].replace(",", "")), m[3]))
    rows.sort(reverse=True)
    print(f"   live after a collection {sum(r[0] for r in rows) / 1048576:.1f} MB ({dump}), largest:")
    for total, count, name in rows[:12]: print(f"     {total / 1024:9.1f} KB {count:8d}  {name[:100]}")
