#!/usr/bin/env python3
"""Checks the Lantern House content files as they stand on disk.

    python3 content/tools-local/check.py [--report]

Exit status 1 when a finding is an error. --report also prints coverage and counts.
"""
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))  # content/
ERRORS, WARNINGS = [], []

BGS = {f"{p}_{t}" for p in ("harbour", "hall", "workshop", "archive", "clinic", "rooftops", "festival", "ferry")
       for t in ("night", "dawn")} | {"black", "white"}
CODES = {1, 2, 3, 4, 5, 6, 99}
ILLUSTS = ({f"illust_{c}_{n}" for c in range(2, 6) for n in range(1, 5)} | {"illust_6_1", "illust_6_2"}
           | {f"cut_{n}" for n in range(1, 7)} | {"ending_normal", "ending_hidden", "Puzzle"}
           | {f"ending_{c}" for c in range(2, 6)})
VIDEOS = {"lantern_rise"}
OVERLAYS = {"fx_rain", "fx_snow", "fx_lanterns", "fx_vignette", ""}
BGM = ["CLIMAX", "CRISIS", "DEIN", "EDEN", "GENERAL", "GENERAL_ALT", "GENERAL_CITY", "INTRO", "LOBBY", "PEACE",
       "ROMANCE", "ROMANCE_MOOD", "SAD", "SOI", "TITLE"]
SFX = ("ARMOR BAG BELL BELL_PHONE BITE BRAKING BULLET CANCEL CALL_BELL CHOICE CHOICE_SUCCESS CLOTH CLOTH_SLOW "
       "CLOTHES COIN CONFIRM DIARY DOOR_METAL DOOR_SLASH DOOR_SLOW DOOR_SUDDEN DOOR_TUMBLE DRINK EFFECT ENGINE_CAR "
       "EPISODE EPISODE_INTO EXPLODE FALL FLUMP GRAB GULP GUN_BALLEY GUN_SHOT HEART HIT1 HIT2 HUNGRY KEY KNOCK LOCK "
       "MEDICINE MESSAGE OPEN_CAR PAPER PHONE_BV PURCHASE RELOAD REWARD ROAR RUN RUN_MANY SHOP SHUTTER SIT SIT_CHAIR "
       "SWEEP SWING TEXT TUMBLE VAM_BITE VOICE WALK WALK_1 WALK_SLOW WALK_STEP WIND ZAWAZAWA").split()
BG_EFFECTS = {0, 1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 17, 18, 19}
IL_EFFECTS = {0, 1, 2, 3, 4, 7, 8, 9, 10, 11, 12, 13, 14, 15, 17, 18}
SC_EFFECTS = {0, 1, 2, 3, 4, 5, 7, 13, 21}
CH_EFFECTS = {0, 1, 2, 8, 9}
LANGS = ["KOREAN", "ENGLISH", "RUSSIAN", "SPANISH", "JAPANESE", "GERMAN", "FRENCH"]


def err(where, msg):
    ERRORS.append(f"{where}: {msg}")


def warn(where, msg):
    WARNINGS.append(f"{where}: {msg}")


def load(rel):
    path = os.path.join(ROOT, rel)
    try:
        with open(path, encoding="utf-8") as f:
            return json.load(f)
    except FileNotFoundError:
        err(rel, "missing")
    except json.JSONDecodeError as e:
        err(rel, f"not valid JSON: {e}")
    return None


def texts(rel):
    rows = load(rel) or []
    out = {}
    for r in rows:
        n = r.get("INDEX")
        if n in out:
            err(rel, f"text {n} repeated")
        sc = r.get("SCRIPT", {})
        if not sc.get("ENGLISH") or not sc.get("KOREAN"):
            err(rel, f"text {n} lacks English or Korean")
        out[n] = sc
    return out


def main(report):
    server = texts("Scripts/STRING_SERVER.json")
    local = texts("shipped/Scripts/STRING_LOCAL.json")
    items = {i["ITEM_CODE"]: i for i in load("Scripts/ITEM.json") or []}
    if len(items) != len(load("Scripts/ITEM.json") or []):
        err("Scripts/ITEM.json", "repeated ITEM_CODE")
    directions = load("Scripts/DIRECTION_SEQ.json") or []
    selects = load("Scripts/SELECT.json") or []
    shop = load("Scripts/SHOP.json") or []

    def need_text(where, n, table=server, name="content"):
        if n not in table:
            err(where, f"text {n} is not in the {name} table")

    for code in CODES:
        need_text("names", code)
    for code, it in items.items():
        need_text(f"ITEM {code}", code)
        need_text(f"ITEM {code}", it["ITEM_DESC"])
    for a in shop:
        need_text(f"SHOP {a['INDEX']}", a["INDEX"])
        if a["ITEM_DESC"]:
            need_text(f"SHOP {a['INDEX']}", a["ITEM_DESC"])
        for r in a["REWARD"] + ([a["PAYMENT"]] if a["PAYMENT"]["ITEM_CODE"] else []):
            if r["ITEM_CODE"] not in items:
                err(f"SHOP {a['INDEX']}", f"unknown item {r['ITEM_CODE']}")
    for m in load("Scripts/MISSION.json") or []:
        need_text(f"MISSION {m['INDEX']}", m["MISSION_STRING"])
        for r in m["REWARD"]:
            if r["ITEM_CODE"] not in items:
                err(f"MISSION {m['INDEX']}", f"unknown item {r['ITEM_CODE']}")
    for a in load("Scripts/ATTENDANCE.json") or []:
        need_text(f"ATTENDANCE {a['INDEX']}", a["STRING_INDEX"])
    for t in load("Scripts/TUTORIAL.json") or []:
        need_text("TUTORIAL", t["STRING_INDEX"])
    for s in load("Scripts/CURRENCYSALE.json") or []:
        need_text("CURRENCYSALE", s["POPUP_SCRIPT"]["TITLE"])
        need_text("CURRENCYSALE", s["POPUP_SCRIPT"]["SUB"])
    for box in load("Scripts/RANDOMITEM.json") or []:
        if items.get(box["INDEX"], {}).get("ITEM_TYPE") != 7:
            err("RANDOMITEM", f"{box['INDEX']} is not a random item")
        need_text("RANDOMITEM", box["DESC_STRING"])
    for s in load("Scripts/SELECTITEM.json") or []:
        if items.get(s["INDEX"], {}).get("ITEM_TYPE") != 6:
            err("SELECTITEM", f"{s['INDEX']} is not a select item")
        need_text("SELECTITEM", s["DESC_STRING"])
    for g in load("Scripts/GALLERY.json") or []:
        if items.get(g["ITEM_CODE"], {}).get("ITEM_TYPE") != 9:
            err("GALLERY", f"{g['ITEM_CODE']} is not an illustration item")
        if g["IMAGE_NAME"] not in ILLUSTS:
            err("GALLERY", f"unknown picture {g['IMAGE_NAME']}")
    for ch in load("Scripts/CHARACTER.json") or []:
        for ms in ch["MAP_SCRIPT"]:
            for k in ("BASIC", "GIFT"):
                if ms[k]:
                    need_text(f"CHARACTER {ch['INDEX']}", ms[k])
        for rp in ch["REPLAY"]:
            if rp["IMAGE_NAME"] not in ILLUSTS:
                err(f"CHARACTER {ch['INDEX']}", f"unknown picture {rp['IMAGE_NAME']}")
            if rp["DIRECTION_INDEX"] not in {d["INDEX"] for d in directions}:
                err(f"CHARACTER {ch['INDEX']}", f"unknown episode {rp['DIRECTION_INDEX']}")
    for ld in load("shipped/Scripts/LOADING.json") or []:
        need_text("LOADING", ld["NAME"], local, "local")
        need_text("LOADING", ld["SCRIPT"], local, "local")
    for n in (999, 1000, 1035, 8000, 10000, 10025, 10027, 10031, 10032):
        need_text("local popups", n, local, "local")

    # numbers the screens read from the content table
    spec_numbers = [0, 27, 999, 1000, 1001, 1002, 1003, 1019, 1020, 1021, 1026, 1031, 1034, 1035, 1038, 1039, 1048,
                    1049, 1051, 1052, 1053, 1055, 1500, 1501, 1502, 1504, 1505, 1507, 1514, 1516, 1517, 1518, 1519,
                    1520, 1523, 1526, 1527, 1562, 1563, 1564, 1565, 1573, 1574, 1575, 1577, 1578, 1579, 1580, 1581,
                    1582, 1586, 1624, 2005, 2007, 2008, 2009, 2012, 2014, 2016, 2017, 2018, 2019, 2029, 2039, 2045,
                    2046, 2048, 2049, 2056, 2057, 2059, 2060, 2063, 7002, 7003, 7004, 7005, 7006, 7007, 7008, 7009,
                    7012, 7013, 7014, 7015, 7016, 7017, 7018, 7019, 7030, 7031, 7034, 7035, 7036, 7038, 7500, 7501,
                    7502, 7503, 7504, 7505, 7507, 10053, 10054, 10059, 10062, 10071, 10072, 10076, 999999]
    spec_numbers += list(range(1588, 1612)) + list(range(1627, 1631))
    for n in spec_numbers:
        need_text("screens", n)

    # ---- episodes
    by_index = {}
    for d in directions:
        if d["INDEX"] in by_index:
            err("DIRECTION_SEQ", f"episode {d['INDEX']} repeated")
        by_index[d["INDEX"]] = d
        need_text(f"DIRECTION_SEQ {d['INDEX']}", d["INDEX"])
        if d["TYPE"] == 3 and items.get(d["PAY"]["NEED_INDEX"], {}).get("ITEM_TYPE") != 2:
            err(f"DIRECTION_SEQ {d['INDEX']}", "gift episode without a gift item")
    sel_by_group = {}
    seen_sel = set()
    for s in selects:
        if s["SELECT_INDEX"] in seen_sel:
            err("SELECT", f"SELECT_INDEX {s['SELECT_INDEX']} repeated")
        seen_sel.add(s["SELECT_INDEX"])
        sel_by_group.setdefault(s["GROUP_CODE"], []).append(s)
        p = s["PAY"]
        if p["NEED_INDEX"] and p["NEED_INDEX"] not in items:
            err("SELECT", f"{s['SELECT_INDEX']} pays with unknown item {p['NEED_INDEX']}")
        if items.get(p["NEED_INDEX"], {}).get("ITEM_TYPE") == 3 and p["NEED_INDEX"] not in {a["INDEX"] for a in shop}:
            err("SELECT", f"{s['SELECT_INDEX']} needs object {p['NEED_INDEX']} that the shop does not sell")
        for r in s["REWARD"]:
            if r["TYPE"] == 1 and r["ITEM_CODE"] not in (2, 3, 4, 5):
                err("SELECT", f"{s['SELECT_INDEX']} gives favour to {r['ITEM_CODE']}")
            if r["TYPE"] == 2 and r["ITEM_CODE"] not in items:
                err("SELECT", f"{s['SELECT_INDEX']} gives unknown item {r['ITEM_CODE']}")
    used_groups = set()
    cover = {"bg": set(), "il": set(), "iltype": set(), "sc": set(), "ch": set(), "pos": set()}
    kinds = {"free": 0, "gem": 0, "ticket": 0, "ad": 0, "object": 0, "favour": 0, "item": 0, "puzzle": 0,
             "illust": 0, "timed": 0, "hint": 0}
    total_rows = 0
    for d in directions:
        rel = f"Scripts/Story/{d['DIRECTION_FILE']}.json"
        rows = load(rel)
        if rows is None:
            continue
        check_script(rel, rows, sel_by_group, used_groups, cover, kinds, items, server, report)
        total_rows += len(rows)
        if not 25 <= len(rows) <= 60:
            warn(rel, f"{len(rows)} rows (25 to 60 wanted)")
    shipped_rows = load("shipped/Scripts/Story/EP00_PROLOGUE.json") or []
    shipped_sel = {}
    for s in load("shipped/Scripts/SELECT.json") or []:
        shipped_sel.setdefault(s["GROUP_CODE"], []).append(s)
    check_script("shipped/Scripts/Story/EP00_PROLOGUE.json", shipped_rows, shipped_sel, set(), None, None, items,
                 local, False)
    for s in (load("shipped/Scripts/SELECT.json") or []):
        if s["PAY"]["NEED_QTY"] or s["AD"]:
            err("shipped/Scripts/SELECT.json", f"{s['SELECT_INDEX']} needs an account (priced or advert)")
    for g in sel_by_group:
        if g not in used_groups:
            warn("SELECT", f"group {g} is never opened")

    # scene-number chain
    reach = [0]
    seen = set()
    while reach:
        sc = reach.pop()
        if sc in seen:
            continue
        seen.add(sc)
        here = [d for d in directions if d["SCENE_NUMBER"]["CURRENT"] == sc and d["TYPE"] != 3]
        if not here:
            err("DIRECTION_SEQ", f"scene number {sc} is reached but has no episode")
            continue
        if not any(all(c["NEED_TYPE"] == 4 for c in d["IF"]) for d in here):
            err("DIRECTION_SEQ", f"scene number {sc} has no episode that always qualifies")
        for d in here:
            reach.append(d["SCENE_NUMBER"]["NEXT"])

    if report:
        print("coverage:")
        print("  background effects missing:", sorted(BG_EFFECTS - {0} - cover["bg"]))
        print("  illustration effects missing:", sorted(IL_EFFECTS - {0} - cover["il"]))
        print("  illustration types used:", sorted(cover["iltype"]))
        print("  screen effects missing:", sorted(SC_EFFECTS - {0} - cover["sc"]))
        print("  character effects missing:", sorted(CH_EFFECTS - {0} - cover["ch"]))
        print("  positions used:", sorted(cover["pos"]))
        print("choices by kind:", kinds)
        print(f"episodes {len(directions)}, rows {total_rows}, options {len(selects)}, groups {len(sel_by_group)}, "
              f"content texts {len(server)}, local texts {len(local)}")
    for w in WARNINGS:
        print("warning:", w)
    for e in ERRORS:
        print("error:", e)
    print(f"{len(ERRORS)} errors, {len(WARNINGS)} warnings")
    return 1 if ERRORS else 0


def check_script(rel, rows, sel_by_group, used_groups, cover, kinds, items, names, report):
    idx = {}
    for r in rows:
        if not isinstance(r, dict):
            err(rel, "a row is not an object")
            continue
        n = r.get("INDEX")
        if n in idx:
            err(rel, f"INDEX {n} repeated")
        idx[n] = r
    numbers = sorted(k for k in idx if isinstance(k, int))
    if numbers and numbers != list(range(1, numbers[-1] + 1)):
        err(rel, "INDEX values are not 1..N without gaps")
    last_choice = 0
    for n in numbers:
        r = idx[n]
        where = f"{rel} row {n}"
        for key in ("CHARACTER", "ILLUST"):
            if key in r and not isinstance(r[key], dict):
                err(where, f"{key} must be one object")
        sc = r.get("SCRIPT", {})
        for lang in LANGS:
            if lang not in sc:
                err(where, f"SCRIPT lacks {lang}")
        if bool(sc.get("ENGLISH")) != bool(sc.get("KOREAN")):
            err(where, "line present in one language only")
        for lang in LANGS[2:]:
            if sc.get(lang):
                err(where, f"{lang} filled although the language is not offered")
        if sc.get("NAME_CODE") and sc["NAME_CODE"] not in names:
            err(where, f"speaker name {sc['NAME_CODE']} is not a text")
        for text in (sc.get("ENGLISH", ""), sc.get("KOREAN", "")):
            if re.search(r"\{[1-9]\}", text):
                err(where, "placeholder other than {0}")
            opened = len(re.findall(r"\[[0-9A-Fa-f]{6}\]", text))
            if opened != text.count("[-]"):
                err(where, "unbalanced colour markup")
        snd = r.get("SOUND", {})
        if snd.get("BGM") not in ("", "1", None) and snd["BGM"] not in BGM:
            err(where, f"unknown music {snd['BGM']}")
        if snd.get("SFX") not in ("", "1", None) and snd["SFX"] not in SFX:
            err(where, f"unknown sound {snd['SFX']}")
        bg = r.get("BG")
        if bg:
            if bg["IMAGE_NAME"] and bg["IMAGE_NAME"] not in BGS:
                err(where, f"unknown background {bg['IMAGE_NAME']}")
            if bg["EFFECT"] not in BG_EFFECTS:
                err(where, f"background effect {bg['EFFECT']}")
            if cover is not None and bg["IMAGE_NAME"]:
                cover["bg"].add(bg["EFFECT"])
        il = r.get("ILLUST")
        if il:
            pool = VIDEOS if il["TYPE"] == 2 else ILLUSTS
            if il["IMAGE_NAME"] not in pool:
                err(where, f"unknown illustration {il['IMAGE_NAME']}")
            if il["EFFECT"] not in IL_EFFECTS:
                err(where, f"illustration effect {il['EFFECT']}")
            if cover is not None:
                cover["il"].add(il["EFFECT"])
                cover["iltype"].add(il["TYPE"])
        scr = r.get("SCREEN_EFFECT")
        if scr:
            if scr["IMAGE_NAME"] not in OVERLAYS:
                err(where, f"unknown overlay {scr['IMAGE_NAME']}")
            if scr["EFFECT"] not in SC_EFFECTS:
                err(where, f"screen effect {scr['EFFECT']}")
            if cover is not None:
                cover["sc"].add(scr["EFFECT"])
        ch = r.get("CHARACTER")
        if ch:
            if ch["CODE"] not in CODES:
                err(where, f"unknown character {ch['CODE']}")
            if not 0 <= ch["BODY"] <= 2 or not 0 <= ch["FACE"] <= 5:
                err(where, "body or face out of range")
            if ch["EFFECT"] not in CH_EFFECTS or ch["POSITION"] not in (0, 1, 2, 3):
                err(where, "character effect or position")
            if cover is not None:
                cover["ch"].add(ch["EFFECT"])
                cover["pos"].add(ch["POSITION"])
        sel = r.get("SELECT")
        if sel and sel.get("GROUP_CODE"):
            g = sel["GROUP_CODE"]
            used_groups.add(g)
            opts = sel_by_group.get(g)
            if not opts:
                err(where, f"choice group {g} has no options")
                continue
            if last_choice and n - last_choice > 16:
                warn(rel, f"{n - last_choice} rows between choices before row {n}")
            last_choice = n
            check_group(rel, n, g, opts, idx, sel, kinds, items)
        if r.get("ESCAPE") not in (None, 0, 1, 2):
            err(where, "ESCAPE value")
    if numbers and not any(idx[n].get("SELECT") for n in numbers):
        warn(rel, "no choice at all")


def check_group(rel, n, g, opts, idx, sel, kinds, items):
    where = f"{rel} row {n} group {g}"
    tags = []
    for o in opts:
        b = o["BUTTON_INDEX"]
        if b not in idx:
            err(where, f"label row {b} missing")
            return
        tag = idx[b]["SCRIPT"]["SELECT_TYPE"]
        if tag == 0:
            err(where, f"label row {b} has tag 0")
        if tag in tags:
            err(where, f"label tag {tag} shared")
        tags.append(tag)
        if not idx[b]["SCRIPT"].get("ENGLISH") or not idx[b]["SCRIPT"].get("KOREAN"):
            err(where, f"label row {b} without text")
        k = b + 1
        while k in idx and idx[k]["SCRIPT"]["SELECT_TYPE"] == tag:
            k += 1
        if k - b < 2:
            warn(where, f"option {o['SELECT_INDEX']} has an empty branch")
        if kinds is not None:
            pay = o["PAY"]
            if o["AD"]:
                kinds["ad"] += 1
            elif pay["NEED_INDEX"] == 200 and pay["NEED_QTY"]:
                kinds["gem"] += 1
            elif pay["NEED_INDEX"] == 211 and pay["NEED_QTY"]:
                kinds["ticket"] += 1
            elif pay["NEED_INDEX"] and items.get(pay["NEED_INDEX"], {}).get("ITEM_TYPE") == 3:
                kinds["object"] += 1
            else:
                kinds["free"] += 1
            for rw in o["REWARD"]:
                if rw["TYPE"] == 1:
                    kinds["favour"] += 1
                else:
                    t = items.get(rw["ITEM_CODE"], {}).get("ITEM_TYPE")
                    kinds["puzzle" if t == 5 else "illust" if t == 9 else "item"] += 1
    first = min(o["BUTTON_INDEX"] for o in opts)
    if first != n + 1:
        err(where, "the first label row does not follow the choice row")
    # merge row: first row after the last branch with tag 0
    k = max(o["BUTTON_INDEX"] for o in opts)
    while k in idx and idx[k]["SCRIPT"]["SELECT_TYPE"] != 0:
        k += 1
    if k not in idx:
        warn(where, "no merge row after the branches (the episode ends inside the last branch)")
    if kinds is not None:
        if sel.get("TIME_LIMIT"):
            kinds["timed"] += 1
        if not any(o["PAY"]["NEED_QTY"] for o in opts) and any(o["REWARD"] for o in opts):
            kinds["hint"] += 1


if __name__ == "__main__":
    sys.exit(main("--report" in sys.argv))
