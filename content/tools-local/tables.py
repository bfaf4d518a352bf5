"""Game tables of the Lantern House and the texts they name (number -> (English, Korean))."""

TEXTS = {}


def t(num, en, ko):
    assert num not in TEXTS, f"text {num} defined twice"
    TEXTS[num] = (en, ko)
    return num


# ---------------------------------------------------------------- items
GOODS, GIFT, OBJECT, CLOTHES, PUZZLE, SELECT, RANDOM, ILLUSTITEM = 1, 2, 3, 4, 5, 6, 7, 9

ITEMS = []


def item(code, typ, en, ko, desc_en, desc_ko, char=0, favor=0):
    t(code, en, ko)
    t(4000 + code, desc_en, desc_ko)
    ITEMS.append({"ITEM_TYPE": typ, "ITEM_CODE": code, "ITEM_DESC": 4000 + code, "CHAR_CODE": char, "FAVOR": favor})


item(200, GOODS, "Gem", "보석", "Sea-bright gems. Spent on special choices, costumes and boxes.",
     "바다처럼 빛나는 보석. 특별한 선택지, 의상, 상자에 써요.")
item(201, GOODS, "Hint", "힌트", "Lights up the choice that brings the most.", "가장 많은 것을 주는 선택지를 밝혀 줘요.")
item(202, GOODS, "Quiet Lamp", "고요한 등불", "Turns every advert off. Advert rewards are paid at once.",
     "모든 광고를 꺼요. 광고 보상은 바로 지급돼요.")
item(211, GOODS, "Ticket", "티켓", "A brass ferry ticket. Opens ticket choices and special nights.",
     "놋쇠 뱃표. 티켓 선택지와 특별한 밤을 열어 줘요.")

item(220, GIFT, "Brass Compass", "놋쇠 나침반", "Points home, wherever home is. Ren would keep it close.",
     "집이 어디든 그쪽을 가리켜요. 렌이 소중히 간직할 거예요.", char=2, favor=12)
item(221, GIFT, "Wool Scarf", "양모 목도리", "Thick, navy, warm enough for the night deck.",
     "두툼한 남색 목도리. 밤 갑판에서도 따뜻해요.", char=2, favor=8)
item(222, GIFT, "Glass Bead Set", "유리구슬 세트", "Coloured beads for lantern shades. Sora will want all of them.",
     "등갓에 쓰는 색유리 구슬. 소라는 전부 갖고 싶어 할 거예요.", char=3, favor=12)
item(223, GIFT, "Honey Buns", "꿀빵", "Still warm from the bakery by the pier.", "부두 옆 빵집에서 갓 나온 따끈한 빵.",
     char=3, favor=8)
item(224, GIFT, "Pressed Star-Flower", "말린 별꽃", "A flower that only opens at night, pressed between pages.",
     "밤에만 피는 꽃을 책장 사이에 눌러 말린 것.", char=4, favor=12)
item(225, GIFT, "Fountain Pen", "만년필", "Black ink, fine nib. For writing things worth keeping.",
     "검은 잉크, 가는 펜촉. 간직할 만한 것을 쓰기 위한 펜.", char=4, favor=8)
item(226, GIFT, "Peppermint Tea", "페퍼민트 차", "Mina's favourite. She pretends it's for her patients.",
     "미나가 제일 좋아하는 차. 환자용이라고 우기지만요.", char=5, favor=12)
item(227, GIFT, "Silver Hairpin", "은 머리핀", "A small pin shaped like a crescent moon.", "초승달 모양의 작은 핀.",
     char=5, favor=8)
item(228, GIFT, "Festival Candle", "축제 양초", "A candle anyone in the house would be glad of.",
     "집안의 누구라도 반가워할 양초.", char=1, favor=5)
item(229, GIFT, "Harbour Postcard", "항구 엽서", "The harbour at dawn, in faded blue ink.", "빛바랜 파란 잉크로 그린 새벽 항구.",
     char=1, favor=5)

item(250, OBJECT, "Brass Lantern Key", "놋쇠 등불 열쇠", "Opens the rooftop hatch of the Lantern House.",
     "등불의 집 지붕 해치를 여는 열쇠.")
item(251, OBJECT, "Harbour Pass", "항구 통행증", "Lets the bearer onto the night pier after curfew.",
     "통금 이후에도 밤 부두에 들어갈 수 있는 통행증.")
item(252, OBJECT, "Archive Ledger", "기록 대장", "The house's oldest ledger. Some entries glow faintly.",
     "집에서 가장 오래된 대장. 몇몇 기록은 희미하게 빛나요.")

item(260, CLOTHES, "Lantern Festival Robe", "등불 축제 두루마기",
     "Amber silk with paper-lantern patterns. The festival gate lets its wearer through.",
     "종이등 무늬가 있는 호박색 비단옷. 축제 문은 이 옷을 입은 사람을 들여보내요.", char=3)
item(261, CLOTHES, "Ferry Deck Coat", "갑판 외투", "Navy wool with brass buttons, made for wind.",
     "놋쇠 단추가 달린 남색 모직 외투. 바람을 견디도록 만들었어요.", char=2)
item(262, CLOTHES, "Archive Waistcoat", "기록관 조끼", "Wine-red, neat, with a pocket for a pencil.",
     "연필 주머니가 달린 단정한 와인색 조끼.", char=4)
item(263, CLOTHES, "Harbour Whites", "항구의 흰 옷", "Teal trim on white linen. Calm as a clinic at dawn.",
     "흰 리넨에 청록색 단. 새벽 진료소처럼 차분해요.", char=5)
item(264, CLOTHES, "Midnight Cloak", "한밤의 망토", "Violet, lined with tiny stitched stars.", "작은 별이 수놓인 보라색 망토.")

PUZZLE_CODES = list(range(270, 279))
_puzzle_names = ["Roof", "Chimney", "West Window", "Great Lantern", "Door", "East Window", "Garden", "Steps", "Harbour"]
_puzzle_ko = ["지붕", "굴뚝", "서쪽 창", "큰 등불", "대문", "동쪽 창", "정원", "계단", "항구"]
for i, code in enumerate(PUZZLE_CODES):
    item(code, PUZZLE, f"Puzzle Piece: {_puzzle_names[i]}", f"퍼즐 조각: {_puzzle_ko[i]}",
         "A piece of an old picture of the Lantern House. Collect all nine.",
         "등불의 집을 그린 오래된 그림의 한 조각. 아홉 조각을 모두 모아요.")

item(280, SELECT, "Letter of Friendship", "우정의 편지", "Choose one resident to grow closer to.",
     "더 가까워지고 싶은 식구 한 명을 골라요.")
item(281, SELECT, "Supply Voucher", "보급 쿠폰", "Choose two supplies from the house stores.", "집 창고에서 물자 두 가지를 골라요.")

item(290, RANDOM, "Lantern Box", "등불 상자", "A sealed box from the workshop. Something rattles inside.",
     "작업실에서 봉한 상자. 안에서 뭔가 달그락거려요.")
item(291, RANDOM, "Tide Box", "파도 상자", "Washed up at the pier, still sealed. Puzzle pieces like the sea.",
     "부두에 떠밀려 온 봉인된 상자. 퍼즐 조각은 바다를 좋아해요.")

CUTSCENES = [
    (401, "cut_1", "Rooftop Shortcut", "지붕 위 지름길"),
    (402, "cut_2", "The Night Pier", "밤 부두"),
    (403, "cut_3", "The Glowing Ledger", "빛나는 대장"),
    (404, "cut_4", "Paper and Thread", "종이와 실"),
    (405, "cut_5", "Outside the Gate", "문 밖에서"),
    (406, "cut_6", "The Heartlight", "심장등"),
]
for code, img, en, ko in CUTSCENES:
    item(code, ILLUSTITEM, en, ko, "A scene kept in the diary.", "일기장에 간직한 장면.")

GALLERY = [{"ITEM_CODE": code, "IMAGE_NAME": img} for code, img, _, _ in CUTSCENES]

# ---------------------------------------------------------------- random boxes, select items
RANDOMITEM = [
    {"INDEX": 290, "DESC_STRING": 4290, "REWARD_LIST": [
        {"ITEM_CODE": 200, "QTY": 10, "PROB": 40},
        {"ITEM_CODE": 201, "QTY": 2, "PROB": 25},
        {"ITEM_CODE": 228, "QTY": 1, "PROB": 15},
        {"ITEM_CODE": 229, "QTY": 1, "PROB": 10},
        {"ITEM_CODE": 277, "QTY": 1, "PROB": 10},
    ]},
    {"INDEX": 291, "DESC_STRING": 4291, "REWARD_LIST": [
        {"ITEM_CODE": 270 + i, "QTY": 1, "PROB": 10} for i in range(9)
    ] + [{"ITEM_CODE": 211, "QTY": 1, "PROB": 10}]},
]

SELECTITEM = [
    {"INDEX": 280, "SELECT_QTY": 1, "DESC_STRING": 4280, "REWARD_LIST": [
        {"ITEM_CODE": c, "QTY": 5, "DT": 0, "TYPE": 1} for c in (2, 3, 4, 5)]},
    {"INDEX": 281, "SELECT_QTY": 2, "DESC_STRING": 4281, "REWARD_LIST": [
        {"ITEM_CODE": 200, "QTY": 20, "DT": 0, "TYPE": 2},
        {"ITEM_CODE": 201, "QTY": 3, "DT": 0, "TYPE": 2},
        {"ITEM_CODE": 211, "QTY": 2, "DT": 0, "TYPE": 2},
        {"ITEM_CODE": 228, "QTY": 2, "DT": 0, "TYPE": 2},
    ]},
]

# ---------------------------------------------------------------- shop
SHOP = []


def article(index, log, typ, tab, price, reward, sort, desc_en=None, desc_ko=None, name=None, local=False):
    if name:
        t(index, *name)
    desc = 0
    if desc_en:
        desc = t(5000 + index, desc_en, desc_ko)
    SHOP.append({"INDEX": index, "LOG_NAME": log, "ITEM_DESC": desc, "ACTIVE": True, "TYPE": typ,
                 "PAYMENT": {"ITEM_CODE": price[0], "QTY": price[1], "DT": 0}, "TAB": tab,
                 "SORT_ORDER": sort, "IS_LOCALIZATION": local,
                 "REWARD": [{"ITEM_CODE": c, "QTY": q, "DT": 0} for c, q in reward],
                 "STDT": 0, "EDDT": 99999999999999})


S_GOODS, S_PACKAGE, S_LIMITED, S_OBJECT, S_CLOTHES = 0, 1, 2, 3, 4
TAB_NONE, TAB_PACKAGE, TAB_ITEM = 0, 1, 2

article(301, "package_lamplighter", S_PACKAGE, TAB_PACKAGE, (200, 60), [(201, 5), (211, 3), (290, 1)], 1,
        "Five hints, three tickets and a Lantern Box: everything a new lamplighter needs.",
        "힌트 5개, 티켓 3장, 등불 상자 1개. 새 등불지기에게 필요한 모든 것.",
        name=("Lamplighter's Kit", "등불지기 꾸러미"), local=True)
article(302, "package_tide", S_PACKAGE, TAB_PACKAGE, (200, 90), [(291, 2), (201, 3)], 2,
        "Two Tide Boxes and three hints. Puzzle pieces like the sea.",
        "파도 상자 2개와 힌트 3개. 퍼즐 조각은 바다를 좋아해요.",
        name=("Tide Bundle", "파도 꾸러미"), local=True)
article(303, "package_ticket_gems", S_PACKAGE, TAB_PACKAGE, (211, 3), [(200, 40)], 3,
        "Trade three ferry tickets for forty gems at Ren's booth.",
        "렌의 매표소에서 뱃표 세 장을 보석 40개로 바꿔요.",
        name=("Ticket Exchange", "티켓 교환"), local=True)
article(311, "item_hint", S_GOODS, TAB_ITEM, (200, 5), [(201, 1)], 1,
        "One hint.", "힌트 1개.", name=("Hint", "힌트"))
article(312, "item_hint_pack", S_GOODS, TAB_ITEM, (200, 20), [(201, 5)], 2,
        "Five hints for the price of four.", "네 개 값에 힌트 다섯 개.", name=("Hint Pack", "힌트 묶음"))
article(313, "item_ticket", S_GOODS, TAB_ITEM, (200, 15), [(211, 1)], 3,
        "One brass ferry ticket.", "놋쇠 뱃표 한 장.", name=("Ticket", "티켓"))
article(314, "item_lantern_box", S_GOODS, TAB_ITEM, (200, 25), [(290, 1)], 4,
        "A sealed Lantern Box. See the chances in the shop.", "봉인된 등불 상자. 확률은 상점에서 확인할 수 있어요.",
        name=("Lantern Box", "등불 상자"))
article(315, "item_tide_box", S_GOODS, TAB_ITEM, (211, 2), [(291, 1)], 5,
        "A Tide Box, paid for with two tickets.", "티켓 두 장으로 사는 파도 상자.", name=("Tide Box", "파도 상자"))
article(316, "item_friendship_letter", S_GOODS, TAB_ITEM, (211, 1), [(280, 1)], 6,
        "A Letter of Friendship: choose whom to grow closer to.", "우정의 편지: 가까워질 사람을 골라요.",
        name=("Letter of Friendship", "우정의 편지"))
article(317, "item_supply_voucher", S_GOODS, TAB_ITEM, (200, 30), [(281, 1)], 7,
        "A Supply Voucher: choose two supplies.", "보급 쿠폰: 물자 두 가지를 골라요.", name=("Supply Voucher", "보급 쿠폰"))
article(202, "item_quiet_lamp", S_GOODS, TAB_ITEM, (200, 300), [(202, 1)], 8,
        "Turns every advert off for good.", "모든 광고를 영원히 꺼요.")
article(322, "lobby_package_festival", S_PACKAGE, TAB_NONE, (200, 80), [(260, 1), (228, 2)], 1,
        "The Lantern Festival Robe with two festival candles. Offered before the festival.",
        "등불 축제 두루마기와 축제 양초 두 개. 축제 전에만 판매해요.",
        name=("Festival Eve Set", "축제 전야 세트"), local=True)
article(323, "lobby_package_dawn", S_PACKAGE, TAB_NONE, (200, 120), [(291, 3), (264, 1)], 2,
        "Three Tide Boxes and the Midnight Cloak, for the last nights.",
        "파도 상자 세 개와 한밤의 망토. 마지막 밤들을 위해.",
        name=("Before Dawn Set", "새벽 전 세트"), local=True)
for code, price in ((250, 10), (251, 12), (252, 15)):
    article(code, f"object_{code}", S_OBJECT, TAB_NONE, (200, price), [(code, 1)], 0)
for code, price in ((260, 50), (261, 40), (262, 40), (263, 40), (264, 60)):
    article(code, f"clothes_{code}", S_CLOTHES, TAB_NONE, (200, price), [(code, 1)], 0)

# ---------------------------------------------------------------- values
VALUE = [{"INDEX": k, "VALUE": v} for k, v in [
    (30000, 5),       # gems per daily rewarded advert
    (30001, 300),     # seconds between two daily adverts
    (30002, 5),       # daily adverts
    (30005, 3600),    # patrol length, seconds
    (30006, 5),       # gems to swap a patrol
    (30007, 600),     # advert swap cooldown, seconds
    (30008, 900),     # seconds an advert takes off a patrol
    (30009, 300),     # advert hurry cooldown, seconds
    (30010, 10),      # gems to bring a patrol home
    (30011, 3600),    # seconds the gem hurry takes off
    (30015, 103),     # episode after which the store review is asked
    (30017, 102),     # interstitials start once this episode is cleared
    (30020, 10),      # gems for selling a costume (not offered)
    (30022, 6),       # festival set appears at this scene number
    (30023, 172800),  # ... for this many seconds
    (30024, 12),      # dawn set appears at this scene number
    (30025, 172800),
    (30027, 10),      # gems for a main episode
    (30028, 3),       # small favour gain
    (30029, 8),       # middle favour gain
    (30030, 3),       # spare pieces for an exchange
    (30031, 30),      # gems an exchange gives
    (30039, 20),      # gems for a main episode with an advert
]]

# ---------------------------------------------------------------- missions
MISSIONS = []
_missions = [
    (1, "mission_harbour", "Walk the pier and relight the bollard lamps", "부두를 걸으며 계류주 등불 다시 켜기",
     [(200, 15, 50), (201, 1, 30), (291, 1, 20)]),
    (2, "mission_rooftops", "Check the rooftop lanterns for soot", "지붕 위 등불의 그을음 확인하기",
     [(200, 20, 60), (272, 1, 10), (228, 1, 30)]),
    (3, "mission_festival", "Buy wicks and oil at the night market", "밤 시장에서 심지와 기름 사 오기",
     [(200, 10, 40), (223, 1, 30), (226, 1, 30)]),
    (4, "mission_archive", "Dust the archive's top shelves", "기록실 맨 위 선반 먼지 털기",
     [(200, 15, 50), (225, 1, 25), (276, 1, 25)]),
    (5, "mission_ferry", "Help Ren coil the ferry ropes", "렌을 도와 밧줄 감기",
     [(211, 1, 40), (200, 10, 40), (221, 1, 20)]),
    (6, "mission_clinic", "Deliver Mina's tonics along the quay", "부두를 따라 미나의 약 배달하기",
     [(200, 15, 50), (227, 1, 20), (278, 1, 30)]),
]
for idx, img, en, ko, rewards in _missions:
    num = t(3000 + idx, en, ko)
    MISSIONS.append({"INDEX": idx, "MISSION_STRING": num, "IMAGE_NAME": img,
                     "REWARD": [{"ITEM_CODE": c, "QTY": q, "DT": 0, "PROB": p} for c, q, p in rewards]})

# ---------------------------------------------------------------- attendance
ATTENDANCE = []
_att = [
    (1, 99, "Your first night! The house made you a welcome gift. Don't spend it all on buns.",
     "첫날 밤이에요! 집이 환영 선물을 준비했어요. 전부 빵 사는 데 쓰지는 말고요.", 200, 30),
    (2, 2, "You're back. Good. The harbour's quieter with you around. I mean that as a compliment.",
     "왔네. 다행이다. 네가 있으면 항구가 조용해. 칭찬이야.", 200, 10),
    (3, 3, "Morning! Or evening? I've been in the workshop so long I lost track. Here, take this!",
     "좋은 아침! 아니 저녁인가? 작업실에 너무 오래 있었나 봐. 자, 이거 받아!", 201, 2),
    (4, 4, "Good evening. I set something aside for you. I hope it's of use.",
     "좋은 저녁입니다. 당신을 위해 따로 챙겨 둔 게 있어요. 쓸모가 있으면 좋겠네요.", 200, 10),
    (5, 5, "Did you sleep? Don't answer, I can see you didn't. Take this and try tonight.",
     "잠은 잤어요? 대답 안 해도 돼요, 안 잔 거 다 보이니까. 이거 받고 오늘은 꼭 자요.", 211, 1),
    (6, 99, "Pip's daily delivery! One shiny thing, hand-carried by a very small spirit.",
     "핍의 오늘 배달! 아주 작은 정령이 직접 들고 온 반짝이는 것 하나!", 200, 10),
]
for idx, ch, en, ko, code, qty in _att:
    num = t(3100 + idx, en, ko)
    ATTENDANCE.append({"INDEX": idx, "CHARACTER_CODE": ch, "STRING_INDEX": num,
                       "REWARD": [{"ITEM_CODE": code, "QTY": qty, "DT": 0}]})

# ---------------------------------------------------------------- currency sale
t(3200, "Lantern Festival Gem Sale", "등불 축제 보석 세일")
t(3201, "Complete offers during the festival and the house doubles your gems!",
  "축제 기간에 제안을 완료하면 집이 보석을 두 배로 드려요!")
CURRENCYSALE = [{"POPUP_SCRIPT": {"TITLE": 3200, "SUB": 3201},
                 "UNIXTIME": {"STDT": 1735689600000, "EDDT": 1924991999000},
                 "IMAGE_NAME": "sale_festival"}]

# ---------------------------------------------------------------- tutorial
# MOUSE.DIRECTION: 0 none, 1 top, 2 bottom, 3 left, 4 right; positions in UI-root units, centre origin.
TUTORIAL = [
    {"STRING_INDEX": 2021, "MOUSE": {"DIRECTION": 0, "X": 0, "Y": 0}, "TALK_BOX": {"X": 0, "Y": 200},
     "TARGET_POS": {"X": 0, "Y": 0}, "IS_RATIO": False},
    {"STRING_INDEX": 2022, "MOUSE": {"DIRECTION": 2, "X": 0, "Y": -380}, "TALK_BOX": {"X": 0, "Y": 60},
     "TARGET_POS": {"X": 0, "Y": -470}, "IS_RATIO": True},
    {"STRING_INDEX": 2023, "MOUSE": {"DIRECTION": 1, "X": 120, "Y": 520}, "TALK_BOX": {"X": 0, "Y": 300},
     "TARGET_POS": {"X": 120, "Y": 600}, "IS_RATIO": True},
    {"STRING_INDEX": 2024, "MOUSE": {"DIRECTION": 3, "X": -250, "Y": -560}, "TALK_BOX": {"X": 0, "Y": 60},
     "TARGET_POS": {"X": -300, "Y": -600}, "IS_RATIO": True},
    {"STRING_INDEX": 2025, "MOUSE": {"DIRECTION": 4, "X": 250, "Y": -560}, "TALK_BOX": {"X": 0, "Y": 60},
     "TARGET_POS": {"X": 300, "Y": -600}, "IS_RATIO": True},
    {"STRING_INDEX": 2026, "MOUSE": {"DIRECTION": 1, "X": 280, "Y": 420}, "TALK_BOX": {"X": 0, "Y": 200},
     "TARGET_POS": {"X": 300, "Y": 500}, "IS_RATIO": True},
    {"STRING_INDEX": 2027, "MOUSE": {"DIRECTION": 3, "X": -220, "Y": 180}, "TALK_BOX": {"X": 0, "Y": -100},
     "TARGET_POS": {"X": -290, "Y": 180}, "IS_RATIO": True},
    {"STRING_INDEX": 2028, "MOUSE": {"DIRECTION": 0, "X": 0, "Y": 0}, "TALK_BOX": {"X": 0, "Y": 200},
     "TARGET_POS": {"X": 0, "Y": 0}, "IS_RATIO": False},
    {"STRING_INDEX": 2029, "MOUSE": {"DIRECTION": 0, "X": 0, "Y": 0}, "TALK_BOX": {"X": 0, "Y": 200},
     "TARGET_POS": {"X": 0, "Y": 0}, "IS_RATIO": False},
]

# ---------------------------------------------------------------- room talk
ROOM_TALK = {
    2: ([("Careful on the steps. They're slick after dark.", "계단 조심해. 어두워지면 미끄러워."),
         ("I don't need company. ...You can stay, though.", "동행은 필요 없어. ...그래도 있어도 돼."),
         ("Fog's coming in. Stay close to the lamps tonight.", "안개가 몰려와. 오늘 밤엔 등불 가까이 있어.")],
        [("You didn't have to. ...Thanks. I'll keep it.", "안 그래도 됐는데. ...고마워. 잘 간직할게."),
         ("Hm. This is good. Don't tell Mina I smiled.", "흠. 좋네. 내가 웃었다고 미나한테 말하지 마.")]),
    3: ([("Want to see what I'm making? Don't touch the blue part. Or the red part.",
          "내가 뭐 만드는지 볼래? 파란 데는 만지지 마. 빨간 데도."),
         ("I named this lantern after you! It's a bit lopsided. So it's perfect.",
          "이 등불에 네 이름을 붙였어! 좀 삐뚤어. 그래서 완벽해."),
         ("If the lights go out again, I'll just make brighter ones. Simple!",
          "불이 또 꺼지면 더 밝은 걸 만들면 돼. 간단하지!")],
        [("For me?! I'm going to use it right now. Well, after I wash the soot off.",
          "나한테?! 지금 당장 쓸 거야. 아, 그을음부터 씻고."),
         ("You remembered! You're the best lamplighter this house ever hired.",
          "기억했구나! 넌 이 집이 고용한 최고의 등불지기야.")]),
    4: ([("Good evening. Do you need a record? I can find anything. Almost anything.",
          "좋은 저녁입니다. 기록이 필요하세요? 뭐든 찾아 드릴 수 있어요. 거의 뭐든지요."),
         ("I am not tired. Archivists simply blink slowly.", "피곤하지 않아요. 기록관은 원래 천천히 눈을 깜빡일 뿐입니다."),
         ("Every page in this house remembers someone. Some of them remember you.",
          "이 집의 모든 페이지는 누군가를 기억해요. 몇몇은 당신을 기억하고요.")],
        [("How thoughtful. I will record this evening under 'kindness'.",
          "사려 깊으시네요. 오늘 저녁은 '친절' 항목에 기록해 두겠습니다."),
         ("Thank you. Truly. It has been a long time since anyone gave me anything.",
          "고맙습니다. 진심으로요. 누군가에게 뭔가를 받아 본 게 정말 오랜만이에요.")]),
    5: ([("Sit. Tongue out. ...I'm joking. Mostly. You do look tired.",
          "앉아요. 혀 내밀고. ...농담이에요. 대부분은요. 그래도 피곤해 보여요."),
         ("Ren says he's fine. Ren always says he's fine. Keep an eye on him for me?",
          "렌은 늘 괜찮대요. 렌은 항상 괜찮다고 하죠. 나 대신 좀 지켜봐 줄래요?"),
         ("The clinic lamp never goes out. I'll tell you why someday. Maybe.",
          "진료소 등불은 절대 꺼지지 않아요. 언젠가 이유를 알려 줄게요. 아마도요.")],
        [("Oh, you spoil me. Prescription: come back tomorrow.", "어머, 날 너무 챙기네요. 처방: 내일 또 와요."),
         ("I'll put the kettle on. You're staying for a cup, doctor's orders.",
          "주전자 올릴게요. 한 잔 마시고 가요. 의사 지시예요.")]),
}
MAP_SCRIPT = {}
for ch, (basic, gift) in ROOM_TALK.items():
    entries = []
    for i, (en, ko) in enumerate(basic):
        entries.append({"BASIC": t(6000 + ch * 10 + i, en, ko), "GIFT": 0})
    for i, (en, ko) in enumerate(gift):
        entries.append({"BASIC": 0, "GIFT": t(6000 + ch * 10 + 5 + i, en, ko)})
    MAP_SCRIPT[ch] = entries
