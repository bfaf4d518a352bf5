"""Authoring helpers for the Lantern House scripts.

An episode is written as a sequence of calls (scenery first, then lines);
the helpers number the rows, keep the cast on stage from row to row (the
character layer empties the stage on every row that lists nobody), keep held
illustrations on screen, tag option branches and collect the choice-table
rows. The output follows the script file layout exactly: one object for
CHARACTER and one for ILLUST per row, every enumeration as its integer.
"""

LANGS = ["KOREAN", "ENGLISH", "RUSSIAN", "SPANISH", "JAPANESE", "GERMAN", "FRENCH"]

# talk-box kinds
CENTER, BOTTOM, NOBOX = 0, 1, 2
# positions
C, L, R, T = 0, 1, 2, 3
# character effects
CH_NONE, CH_FADEOUT, CH_FADEIN, CH_ZOOMIN, CH_ZOOMOUT = 0, 1, 2, 8, 9
# illustration types
ILLUST, CUTSCENE, VIDEO = 0, 1, 2

PLAYER, REN, SORA, ELIAS, MINA, KEEPER, PIP = 1, 2, 3, 4, 5, 6, 99

# reward kinds of a choice option
FAVOR, ITEM = 1, 2

GEM, HINT, TICKET = 200, 201, 211


def script(en, ko, name=0, chip=0, tag=0, kind=BOTTOM, speed=0.0, auto=False):
    s = {"SPEED": speed, "SELECT_TYPE": tag, "NAME_CODE": name, "FACE_CHIP": chip}
    for lang in LANGS:
        s[lang] = ""
    s["KOREAN"] = ko
    s["ENGLISH"] = en
    s["AUTO"] = auto
    s["TYPE"] = kind
    return s


class Option:
    def __init__(self, en, ko, pay=None, ad=False, reward=None):
        self.en, self.ko = en, ko
        self.pay = pay or (0, 0)
        self.ad = ad
        self.reward = reward or []


class Episode:
    """One script. `index` is the DIRECTION_SEQ index; groups are numbered from it."""

    def __init__(self, index, file, title_en, title_ko):
        self.index = index
        self.file = file
        self.title = (title_en, title_ko)
        self.rows = []
        self.selects = []
        self._pending = {}
        self._stage = None          # dict of the character on stage, or None
        self._prev_code = None      # character code shown on the previous row
        self._held = None           # illustration kept on screen
        self._tag = 0
        self._group = None
        self._group_count = 0
        self._option_no = 0
        self._saved = None
        self.escape_rows = []

    # ---- scenery for the next row -------------------------------------
    def bgm(self, name):
        self._pending.setdefault("SOUND", {"BGM": "", "SFX": ""})["BGM"] = name
        return self

    def sfx(self, name):
        self._pending.setdefault("SOUND", {"BGM": "", "SFX": ""})["SFX"] = name
        return self

    def vib(self):
        self._pending["VIB"] = 1
        return self

    def bg(self, name, eff=0, dur=0.0, val=0.0):
        self._pending["BG"] = {"IMAGE_NAME": name, "EFFECT": eff, "DURATION": dur, "VALUE": val}
        return self

    def fx(self, name, eff=0, dur=0.0, val=0.0):
        self._pending["SCREEN_EFFECT"] = {"IMAGE_NAME": name, "EFFECT": eff, "DURATION": dur, "VALUE": val}
        return self

    def ill(self, name, typ=ILLUST, eff=0, dur=0.0, x=0, y=0, val=0.0, hold=True):
        entry = {"TYPE": typ, "IMAGE_NAME": name, "EFFECT": eff, "DURATION": dur,
                 "POS_X": x, "POS_Y": y, "VALUE": val}
        self._pending["ILLUST"] = entry
        self._held = dict(entry, EFFECT=0, DURATION=0.0) if hold and typ != VIDEO else None
        return self

    def ill_off(self):
        self._held = None
        return self

    def on(self, code, face=0, body=0, pos=C, eff=None, dur=0.0, emo=0):
        self._stage = {"CODE": code, "BODY": body, "FACE": face, "MOUTH": True,
                       "EMOTION": emo, "EFFECT": CH_NONE, "POSITION": pos, "DURATION": dur}
        if eff is not None:
            self._stage["EFFECT"] = eff
            self._stage["_forced"] = True
        return self

    def off(self, fade=False):
        if fade and self._stage:
            self._stage["EFFECT"] = CH_FADEOUT
            self._stage["_forced"] = True
            self._stage["_leave"] = True
        else:
            self._stage = None
        return self

    # ---- lines ----------------------------------------------------------
    def _emit(self, s, speaker=None):
        row = {"INDEX": len(self.rows) + 1}
        sel = self._pending.pop("_select", None)
        ill = self._pending.pop("ILLUST", None)
        row.update(self._pending)
        self._pending = {}
        if self._stage is not None:
            ch = {k: v for k, v in self._stage.items() if not k.startswith("_")}
            ch["MOUTH"] = not (speaker == ch["CODE"])
            if not self._stage.get("_forced"):
                ch["EFFECT"] = CH_FADEIN if self._prev_code != ch["CODE"] else CH_NONE
                ch["DURATION"] = 0.4 if ch["EFFECT"] == CH_FADEIN else 0.0
            row["CHARACTER"] = ch
            self._prev_code = ch["CODE"]
            leave = self._stage.get("_leave")
            self._stage.pop("_forced", None)
            self._stage["EFFECT"] = CH_NONE
            self._stage["DURATION"] = 0.0
            if leave:
                self._stage = None
                self._prev_code = None
        else:
            self._prev_code = None
        if ill is not None:
            row["ILLUST"] = ill
        elif self._held is not None:
            row["ILLUST"] = dict(self._held)
        s["SELECT_TYPE"] = self._tag
        row["SCRIPT"] = s
        if sel is not None:
            row["SELECT"] = sel
        self.rows.append(row)
        return row

    def _take_ill(self):
        pass

    def say(self, who, face, en, ko, pos=None, emo=0, body=None, kind=BOTTOM, speed=0.0, auto=False):
        self._take_ill()
        if who in (REN, SORA, ELIAS, MINA, KEEPER) or (who == PIP and self._stage and self._stage["CODE"] == PIP):
            if self._stage is None or self._stage["CODE"] != who:
                self.on(who, face, body if body is not None else 0, pos if pos is not None else C)
            else:
                self._stage["FACE"] = face
                if pos is not None:
                    self._stage["POSITION"] = pos
                if body is not None:
                    self._stage["BODY"] = body
            self._stage["EMOTION"] = emo
            chip = 0
        else:
            chip = PIP if who == PIP else 0
            if self._stage is not None:
                self._stage["EMOTION"] = 0
        row = self._emit(script(en, ko, name=who, chip=chip, kind=kind, speed=speed, auto=auto), speaker=who)
        return row

    def me(self, en, ko, **kw):
        return self.say(PLAYER, 0, en, ko, **kw)

    def n(self, en, ko, kind=CENTER, speed=0.0, auto=False):
        self._take_ill()
        if self._stage is not None:
            self._stage["EMOTION"] = 0
        return self._emit(script(en, ko, name=0, kind=kind, speed=speed, auto=auto))

    def blank(self):
        """A row with no line (scenery only): the talk box hides and the row goes on at once."""
        self._take_ill()
        return self._emit(script("", ""))

    # ---- choices ----------------------------------------------------------
    def choice(self, time_limit=0.0):
        """The next line opens a choice group; returns its GROUP_CODE."""
        self._group_count += 1
        g = self.index * 100 + self._group_count
        self._pending["_select"] = {"GROUP_CODE": g, "TIME_LIMIT": float(time_limit)}
        self._group = g
        self._option_no = 0
        self._saved = (dict(self._stage) if self._stage else None, self._prev_code,
                       dict(self._held) if self._held else None)
        return g

    def option(self, en, ko, pay=None, ad=False, reward=None):
        assert self._group is not None, "option outside a choice"
        self._option_no += 1
        self._tag = self._option_no
        stage, prev, held = self._saved
        self._stage = dict(stage) if stage else None
        self._prev_code = prev
        self._held = dict(held) if held else None
        label = {"INDEX": len(self.rows) + 1, "SCRIPT": script(en, ko, tag=self._tag)}
        self.rows.append(label)
        pay = pay or (0, 0)
        self.selects.append({
            "GROUP_CODE": self._group,
            "SELECT_INDEX": self._group * 10 + self._option_no,
            "BUTTON_INDEX": label["INDEX"],
            "AD": bool(ad),
            "OR": False,
            "IF": [],
            "PAY": {"NEED_INDEX": pay[0], "NEED_QTY": pay[1]},
            "REWARD": [{"TYPE": t, "ITEM_CODE": c, "QTY": q} for (t, c, q) in (reward or [])],
        })
        return self

    def end_choice(self):
        self._tag = 0
        stage, prev, held = self._saved
        self._stage = dict(stage) if stage else None
        # the merge row follows rows of different branches: re-announce the cast
        self._prev_code = None if stage is None else stage["CODE"]
        self._held = dict(held) if held else None
        self._group = None
        return self

    def escape(self, kind):
        """Mark the last row as an escape row (1 Prologue, 2 Failure)."""
        self.rows[-1]["ESCAPE"] = kind
        self.escape_rows.append(self.rows[-1]["INDEX"])
        return self

    def voice(self, who, en, ko, kind=BOTTOM, chip=0):
        """A speaker who is heard but not shown; whoever stands on stage stays."""
        if self._stage is not None:
            self._stage["EMOTION"] = 0
        return self._emit(script(en, ko, name=who, chip=chip, kind=kind))
