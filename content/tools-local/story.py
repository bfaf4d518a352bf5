"""The episode catalogue (DIRECTION_SEQ) and the character table of the Lantern House."""
import importlib

EPISODES = []
DIRECTIONS = []
PROLOGUE = None

PROLOGUE_T, MAIN, CRITICAL, GIFT_T, ENDING, SPECIAL, MEMORY, HIDDEN = range(8)
IF_FAVOR, IF_CLOTHES, IF_STORY, IF_CHARACTER, IF_PUZZLE = 1, 2, 3, 4, 5
OFF_LINE = 900  # scene number of episodes that never sit on the story line (gifts, memories)


def reg(ep, scene, nxt, typ, pay=(0, 0), ifs=()):
    global PROLOGUE
    EPISODES.append(ep)
    DIRECTIONS.append({
        "INDEX": ep.index,
        "DIRECTION_FILE": ep.file,
        "SCENE_NUMBER": {"CURRENT": scene, "NEXT": nxt},
        "TYPE": typ,
        "PAY": {"NEED_INDEX": pay[0], "NEED_QTY": pay[1]},
        "IF": [{"NEED_TYPE": a, "NEED_INDEX": b, "NEED_QTY": c} for a, b, c in ifs],
    })
    if typ == PROLOGUE_T and PROLOGUE is None:
        PROLOGUE = ep
    return ep


for _mod in ("ep_main1", "ep_main2", "ep_special", "ep_side", "ep_endings"):
    try:
        importlib.import_module(_mod)
    except ModuleNotFoundError as e:
        if e.name != _mod:
            raise

# episodes of each character, for the character table
SPECIAL1 = {2: 111, 3: 112, 4: 113, 5: 114}
SPECIAL2 = {2: 121, 3: 122, 4: 123, 5: 124}
ENDINGS = {1: 131, 2: 132, 3: 133, 4: 134, 5: 135, 6: 136}
UNLOCK = {2: 100, 3: 100, 4: 102, 5: 102}


def characters(map_script):
    rows = [{"INDEX": 1, "MAX_FAVOR": 100, "MAP_SCRIPT": [], "UNLOCK": 100,
             "REPLAY": [{"IMAGE_NAME": "ending_normal", "DIRECTION_INDEX": ENDINGS[1]}]}]
    for ch in (2, 3, 4, 5):
        rows.append({
            "INDEX": ch, "MAX_FAVOR": 100, "MAP_SCRIPT": map_script[ch], "UNLOCK": UNLOCK[ch],
            "REPLAY": [
                {"IMAGE_NAME": f"ending_{ch}", "DIRECTION_INDEX": ENDINGS[ch]},
                {"IMAGE_NAME": f"illust_{ch}_1", "DIRECTION_INDEX": SPECIAL1[ch]},
                {"IMAGE_NAME": f"illust_{ch}_2", "DIRECTION_INDEX": SPECIAL2[ch]},
            ]})
    rows.append({"INDEX": 6, "MAX_FAVOR": 100, "MAP_SCRIPT": [], "UNLOCK": 136,
                 "REPLAY": [{"IMAGE_NAME": "ending_hidden", "DIRECTION_INDEX": ENDINGS[6]},
                            {"IMAGE_NAME": "illust_6_1", "DIRECTION_INDEX": ENDINGS[6]},
                            {"IMAGE_NAME": "illust_6_2", "DIRECTION_INDEX": ENDINGS[6]}]})
    return rows
