#!/usr/bin/env python3
"""Reads the bot's levels.csv files and prints each balance target's figure, one column per file.

usage: targets.py NAME=levels.csv [NAME=levels.csv ...]
"""
import csv
import sys

KINDS = ["Gate", "Enemy", "PowerBlock", "JumpPlane", "Bomb", "Thorn", "Puncher", "JumperLeftLane", "JumperRightLane"]
THEMES = ["Meadow", "Desert", "Snow"]


def first_attempt(rows, level):
    for r in rows:
        if int(r["level"]) >= level:
            return r
    return None


def figures(rows):
    f = {}
    d = lambda r: float(r["damage"]) if r else float("nan")
    d20, d60 = d(first_attempt(rows, 20)), d(first_attempt(rows, 60))
    last = rows[-1]
    f["damage L20 / L60 / last"] = f"{d20:.0f} / {d60:.0f} / {d(last):.0f}"
    f["L60 / L20 (>= 1.5)"] = f"{d60 / d20:.2f}" if d20 == d20 and d20 > 0 else "-"
    f["rises L60 -> last"] = "yes" if d(last) > d60 else "no"
    f["last level reached"] = last["level"]
    won = {}
    for r in rows:
        if r["reason"] == "finish-weapon":
            won.setdefault(int(r["weapon_index"]) + 1, int(r["level"]))
    f["sword 1 / 2 / 3 won on level"] = " / ".join(str(won.get(k, "-")) for k in (1, 2, 3))
    wins = sum(r["result"] == "win" for r in rows)
    f["won (65-85 %)"] = f"{100 * wins / len(rows):.0f} %"
    run = longest = 0
    for r in rows:
        run = 0 if r["could_afford_chest"] == "1" else run + 1
        longest = max(longest, run)
    f["longest drought (<= 3)"] = str(longest)
    losses = [r["loss_cause"] for r in rows if r["result"] == "lose"]
    causes = {c: losses.count(c) for c in sorted(set(losses))}
    top = max(causes.values()) / len(losses) if losses else 0
    f["losses by cause"] = ", ".join(f"{c} {n}" for c, n in causes.items())
    f["largest cause (<= 60 %)"] = f"{100 * top:.0f} %"
    late = [r for r in rows if int(r["level"]) >= 10]
    met = sum(int(r["enemies_met"]) for r in late)
    strong = sum(int(r["enemies_stronger"]) for r in late)
    f["stronger enemies from L10 (>= 15 %)"] = f"{100 * strong / met:.0f} %" if met else "-"
    from5 = [r for r in rows if int(r["level"]) >= 5]
    uses = sum(int(r["super_powers"]) for r in from5)
    f["super powers a level from L5 (>= 0.25)"] = f"{uses / len(from5):.2f}" if from5 else "-"
    early = [r for r in rows if int(r["level"]) <= 30]
    seen = set()
    for r in early:
        seen.update(k for k in r["obstacle_kinds"].split("|") if k)
    themes = {r["theme"] for r in early}
    missing = [k for k in KINDS if k not in seen] + [t for t in THEMES if t not in themes]
    f["missing in L1-30"] = ", ".join(missing) if missing else "none"
    after3 = [r for r in rows if int(r["level"]) >= 3]
    f["won from L3"] = f"{sum(r['result'] == 'win' for r in after3)} of {len(after3)}"
    return f


def main(args):
    cols = []
    for a in args:
        name, _, path = a.partition("=")
        with open(path, newline="") as fh:
            cols.append((name, figures(list(csv.DictReader(fh)))))
    keys = list(cols[0][1].keys())
    print("| target | " + " | ".join(n for n, _ in cols) + " |")
    print("|---|" + "---|" * len(cols))
    for k in keys:
        print(f"| {k} | " + " | ".join(c[k] for _, c in cols) + " |")


if __name__ == "__main__":
    main(sys.argv[1:])
