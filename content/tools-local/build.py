#!/usr/bin/env python3
"""Writes every content file of the Lantern House from the authoring sources in this folder.

    python3 content/tools-local/build.py     (then: python3 content/tools-local/check.py)

Outputs: content/Scripts/*.json, content/Scripts/Story/*.json, content/shipped/**.
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.dirname(HERE)  # content/

import tables  # noqa: E402
import texts_ui  # noqa: E402
import story  # noqa: E402


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def text_rows(table):
    rows = []
    for num in sorted(table):
        en, ko = table[num]
        rows.append({"INDEX": num, "SCRIPT": {"ENGLISH": en, "KOREAN": ko}})
    return rows


def main():
    server = {}

    def add(num, pair, where=server):
        if num in where and where[num] != pair:
            raise SystemExit(f"text {num} defined twice with different wording")
        where[num] = pair

    for num, pair in texts_ui.NAMES.items():
        add(num, pair)
    for num, pair in texts_ui.SERVER.items():
        add(num, pair)
    for num, pair in texts_ui.TUTORIAL.items():
        add(num, pair)
    for ch, nums in texts_ui.PROFILE_NUMBERS.items():
        for num, pair in zip(nums, texts_ui.PROFILES[ch]):
            add(num, pair)
    for num, pair in tables.TEXTS.items():
        add(num, pair)
    for ep in story.EPISODES:
        add(ep.index, ep.title)

    local = {}
    for num, pair in texts_ui.NAMES.items():
        add(num, pair, local)
    for num, pair in texts_ui.LOCAL.items():
        add(num, pair, local)
    loading = []
    for i, (name, tip) in enumerate(texts_ui.LOADING_TIPS):
        n_num = texts_ui.LOADING_BASE + i * 2
        add(n_num, name, local)
        add(n_num + 1, tip, local)
        loading.append({"INDEX": i + 1, "NAME": n_num, "SCRIPT": n_num + 1})

    write("Scripts/STRING_SERVER.json", text_rows(server))
    write("Scripts/ITEM.json", tables.ITEMS)
    write("Scripts/SHOP.json", tables.SHOP)
    write("Scripts/VALUE.json", tables.VALUE)
    write("Scripts/MISSION.json", tables.MISSIONS)
    write("Scripts/RANDOMITEM.json", tables.RANDOMITEM)
    write("Scripts/SELECTITEM.json", tables.SELECTITEM)
    write("Scripts/ATTENDANCE.json", tables.ATTENDANCE)
    write("Scripts/CURRENCYSALE.json", tables.CURRENCYSALE)
    write("Scripts/TUTORIAL.json", tables.TUTORIAL)
    write("Scripts/GALLERY.json", tables.GALLERY)
    write("Scripts/CHARACTER.json", story.characters(tables.MAP_SCRIPT))
    write("Scripts/DIRECTION_SEQ.json", story.DIRECTIONS)

    selects = []
    for ep in story.EPISODES:
        write(f"Scripts/Story/{ep.file}.json", ep.rows)
        selects.extend(ep.selects)
    write("Scripts/SELECT.json", selects)

    # the built-in prologue: the rows up to and including its escape row, and its choices
    pro = story.PROLOGUE
    cut = pro.escape_rows[0]
    shipped_rows = [r for r in pro.rows if r["INDEX"] <= cut]
    write(f"shipped/Scripts/Story/{pro.file}.json", shipped_rows)
    write("shipped/Scripts/Story/MAIN_EPISODE_REVIEW.json", shipped_rows)
    groups = {r["SELECT"]["GROUP_CODE"] for r in shipped_rows if "SELECT" in r}
    write("shipped/Scripts/SELECT.json", [s for s in pro.selects if s["GROUP_CODE"] in groups])
    write("shipped/Scripts/STRING_LOCAL.json", text_rows(local))
    write("shipped/Scripts/LOADING.json", loading)

    import settings  # noqa: E402
    for name, data in settings.ASSETS.items():
        write(f"shipped/{name}.json", data)
    print(f"wrote {len(story.EPISODES)} scripts, {len(selects)} options, "
          f"{len(server)} content texts, {len(local)} local texts")


if __name__ == "__main__":
    main()
