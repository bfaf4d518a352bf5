"""Prologue and main episodes 1 to 3."""
from vn import *  # noqa: F401,F403
from story import reg, PROLOGUE_T, MAIN

# ======================================================================= PROLOGUE
e = Episode(100, "EP00_PROLOGUE", "The Last Ferry", "마지막 배")
# --- built-in part: played from the application before the account exists
e.bg("black").bgm("INTRO")
e.n("The last ferry to Brinehollow leaves at midnight. Tonight, you are its only passenger.",
    "브라인할로행 마지막 배는 자정에 떠난다. 오늘 밤, 승객은 당신 하나뿐이다.", kind=NOBOX, auto=True)
e.bg("ferry_night", eff=2, dur=2.0).sfx("WIND").fx("fx_rain", eff=2, dur=1.5)
e.n("Rain needles the black water. Ahead, a harbour town climbs a hill in crooked rows of lamps.",
    "빗줄기가 검은 물을 바늘처럼 찌른다. 저 앞, 항구 마을이 삐뚤빼뚤한 등불 줄을 따라 언덕을 오른다.")
e.fx("fx_rain")
e.say(REN, 0, "Sit down before the swell does it for you.", "파도가 앉히기 전에 먼저 앉아.")
e.fx("fx_rain")
e.me("Is the crossing always this rough?", "항상 이렇게 험해요?")
e.fx("fx_rain")
e.say(REN, 0, "Only when someone's expected.", "누가 올 예정일 때만.")
e.fx("fx_rain")
e.n("He doesn't explain. He steers the old ferry the way some people hold a cup of tea: carefully, and without looking.",
    "그는 설명하지 않는다. 어떤 사람들이 찻잔을 쥐듯, 그는 낡은 배를 조심스럽게, 쳐다보지도 않고 몬다.")
e.fx("fx_rain")
e.say(REN, 1, "You're the one the house sent for. The new lamplighter.", "네가 그 집이 부른 사람이구나. 새 등불지기.")
e.choice()
e.fx("fx_rain")
e.say(REN, 0, "First time crossing at night?", "밤에 건너는 건 처음이야?")
e.option("Is it that obvious?", "그렇게 티 나요?")
e.say(REN, 1, "You've been holding that rail since the pier. It's fine. The rail can take it.",
      "부두에서부터 난간을 붙잡고 있잖아. 괜찮아. 난간은 버틸 거야.")
e.option("I like the dark.", "전 어둠이 좋아요.")
e.say(REN, 0, "Then you'll get on with the house. It only opens after sundown.",
      "그럼 그 집이랑 잘 맞겠네. 해가 져야 문을 여는 집이니까.")
e.end_choice()
e.bg("harbour_night", eff=4, dur=2.0).sfx("BELL")
e.off()
e.n("A bell rings from the shore. Then, one after another along the pier, the lamps go out.",
    "해안에서 종이 울린다. 그리고 부두를 따라 등불이 하나, 또 하나 꺼진다.")
e.bg("harbour_night", eff=5, dur=1.2).fx("fx_vignette", eff=5, dur=1.2).vib()
e.say(REN, 4, "Again. Third time this week.", "또야. 이번 주만 세 번째.", pos=L)
e.on(PIP, 2, pos=R, eff=CH_ZOOMIN, dur=0.5)
e.say(PIP, 2, "Don't panic! Nobody panic! I'm panicking enough for everyone!",
      "당황하지 마요! 아무도 당황하지 마요! 제가 다 같이 당황하고 있으니까!", pos=R)
e.me("...Did that lantern just talk?", "...방금 저 등불이 말한 거예요?")
e.say(PIP, 1, "Lantern [FFC857]spirit[-], thank you. Pip, of the Lantern House. Welcome committee of one.",
      "등불 [FFC857]정령[-]이거든요. 등불의 집의 핍이에요. 혼자서 환영 위원회를 맡고 있죠.", pos=R)
e.say(REN, 0, "He's harmless. Loud, but harmless.", "해는 안 끼쳐. 시끄럽긴 해도.", pos=L)
e.choice()
e.say(PIP, 0, "Harmless AND handsome. He forgot handsome.", "해도 안 끼치고 잘생겼죠. 잘생긴 걸 빼먹었네.", pos=R)
e.option("Nice to meet you, Pip.", "반가워, 핍.")
e.say(PIP, 1, "Manners! Ren, did you hear? Manners! We're keeping this one.", "예의 바르다! 렌, 들었어요? 예의! 이 사람은 꼭 붙잡아 둬요.", pos=R)
e.option("Are you going to follow me around?", "계속 따라다닐 거야?")
e.say(PIP, 5, "Only everywhere. It's in my job description. I wrote it myself.", "어디든지요. 제 업무 설명서에 있어요. 제가 직접 썼죠.", pos=R)
e.end_choice()
e.say(PIP, 0, "The house won't open for anyone without a name. Old rule, very strict. You'll give it yours at the door.",
      "그 집은 이름 없는 사람에게는 문을 열지 않아요. 오래되고 아주 엄격한 규칙이죠. 문 앞에서 이름을 알려 줘요.",
      pos=R)
e.bg("harbour_night", eff=19, dur=4.0).sfx("WALK")
e.off()
e.n("The ferry bumps the pier. Ren ties off in three quick loops and holds out a hand to help you up.",
    "배가 부두에 닿는다. 렌은 밧줄을 세 번 휙휙 감아 묶고는 당신이 올라오도록 손을 내민다.")
e.say(REN, 0, "Up the hill. The big house with the amber windows. It's the only one still lit.",
      "언덕 위로 가. 호박색 창문이 있는 큰 집. 아직 불이 켜진 건 거기뿐이야.")
e.me("You're not coming?", "같이 안 가요?")
e.say(REN, 5, "The ferry doesn't sleep. ...I'll be at the pier. If anything's wrong, come and find me.",
      "배는 잠들지 않거든. ...난 부두에 있을게. 무슨 일 있으면 찾아와.")
e.off(fade=True)
e.say(REN, 0, "Go on. Before the fog gets there first.", "가. 안개가 먼저 도착하기 전에.")
e.bg("black", eff=1, dur=1.5)
e.n("You climb. Behind you, the harbour lamps flicker back to life one by one, as if they had only been holding their breath.",
    "당신은 언덕을 오른다. 등 뒤에서 항구의 등불이 하나씩 다시 깜빡이며 살아난다. 마치 잠시 숨을 참고 있었던 것처럼.",
    kind=NOBOX)
e.n("At the top of the hill, a door is waiting for your name.", "언덕 꼭대기에서, 문 하나가 당신의 이름을 기다리고 있다.",
    kind=NOBOX, auto=True)
e.escape(1)
# --- continues from the bundle once the account exists
e.bg("hall_night", eff=2, dur=1.5).bgm("GENERAL").sfx("DOOR_SLOW")
e.n("The door of the Lantern House swings open before you can knock.", "문을 두드리기도 전에 등불의 집 문이 활짝 열린다.")
e.voice(PIP, "{0}. The house likes it! I can tell. The hinges didn't even squeak.",
        "{0}. 집이 마음에 들어 해요! 딱 보면 알아요. 경첩이 삐걱거리지도 않았잖아요.", chip=PIP)
e.on(SORA, 2, eff=CH_ZOOMOUT, dur=0.5)
e.say(SORA, 2, "You're here! You're actually here! Pip, the lamplighter's actually here!",
      "왔다! 진짜 왔어! 핍, 등불지기가 진짜로 왔어!")
e.say(SORA, 1, "I'm Sora. I make the lanterns. Well, I'm learning. Well, I make them, and sometimes they're on fire.",
      "난 소라야. 등불을 만들어. 아니, 배우는 중이야. 아니, 만들긴 하는데 가끔 불이 붙어.")
e.me("Sometimes?", "가끔?")
e.say(SORA, 1, "Mostly the good kind of on fire!", "대부분은 좋은 쪽으로 붙는 불이야!")
e.choice()
e.say(SORA, 0, "Are you hungry? You look like a person who came off the last ferry. Nobody feeds you on the last ferry.", "배고파? 마지막 배에서 내린 사람 얼굴이야. 마지막 배에선 아무도 밥을 안 주거든.")
e.option("Starving.", "배고파 죽겠어.", reward=[(ITEM, 223, 1), (FAVOR, SORA, 2)])
e.say(SORA, 1, "Honey buns! I hid two. Take one. Take the bigger one. No, take the bigger one.", "꿀빵! 두 개 숨겨 놨어. 하나 가져. 큰 걸로. 아니, 큰 거 가지라니까.")
e.option("Just tired.", "그냥 피곤해.")
e.say(SORA, 0, "Then I'll be quick with the tour. Quick-ish. I'm bad at quick.", "그럼 빨리 구경시켜 줄게. 나름 빨리. 빨리는 잘 못하지만.")
e.end_choice()
e.bg("hall_night", eff=7, dur=2.5)
e.off()
e.n("The hall rises three storeys, hung with a hundred lanterns. Half of them are dark.",
    "홀은 삼 층 높이로 솟아 있고, 백 개의 등불이 매달려 있다. 그중 절반은 꺼져 있다.")
e.voice(KEEPER, "Welcome, lamplighter. This house has waited a long while for a steady hand.",
        "어서 오시오, 등불지기. 이 집은 오랫동안 흔들림 없는 손을 기다려 왔소.", kind=CENTER)
e.me("Who was that?", "방금 누구였어요?")
e.say(SORA, 2, "The Keeper. You won't see them much. They live at the top of the house, they wear a mask, and they are very particular about wick length.",
      "주인님이야. 자주 보진 못할 거야. 집 꼭대기에 살고, 가면을 쓰고, 심지 길이에 엄청 까다로워.")
e.choice(time_limit=12)
e.voice(PIP, "Quick! The house wants to know which lantern you'll light first. It's a test. Don't think too hard!",
        "빨리요! 집이 어느 등불부터 켤지 알고 싶대요. 시험이에요. 너무 깊이 생각하지 마요!", chip=PIP)
e.option("The ferry lantern by the door", "문 옆의 뱃등", reward=[(FAVOR, REN, 5)])
e.say(SORA, 1, "Ren's lantern! He'll pretend not to notice. He'll notice.",
      "렌의 등불이네! 모르는 척하겠지만, 분명 알아챌 거야.")
e.option("The lopsided one by the workshop", "작업실 옆의 삐뚤어진 등불", reward=[(FAVOR, SORA, 8)])
e.say(SORA, 5, "That's mine! I made that one! Oh, I'm going to cry. I'm not crying. It's soot.",
      "그거 내 거야! 내가 만든 거라고! 아, 울 것 같아. 안 울어. 그을음 때문이야.")
e.option("The tall one on the stairs", "계단 위의 키 큰 등불", reward=[(FAVOR, ELIAS, 3)])
e.say(SORA, 0, "Ooh, the archive lamp. Elias will write that down. He writes everything down.",
      "오, 기록실 등불이다. 엘리아스가 적어 두겠네. 그 사람은 뭐든 다 적거든.")
e.end_choice()
e.sfx("EFFECT").fx("fx_lanterns", eff=3, dur=1.2)
e.n("The wick catches. Warm light spills down the stairs, and somewhere above, something that sounds like a sigh of relief.",
    "심지에 불이 붙는다. 따뜻한 빛이 계단을 타고 흘러내리고, 저 위 어딘가에서 안도의 한숨 같은 소리가 들린다.")
e.say(SORA, 1, "First job done. You're officially hired. No take-backs!", "첫 일 끝! 이제 정식 채용이야. 무르기 없기!")
e.voice(KEEPER, "Rest now. Tomorrow night, the lamps.", "이제 쉬시오. 내일 밤엔 등불이오.", kind=CENTER)
e.bgm("1").bg("hall_night", eff=1, dur=2.0)
e.off(fade=True)
e.say(SORA, 1, "Your room's the one with the round window. Goodnight, lamplighter!",
      "네 방은 둥근 창이 있는 방이야. 잘 자, 등불지기!")
reg(e, 0, 1, PROLOGUE_T)

# ======================================================================= EPISODE 1
e = Episode(101, "EP01_LAMPLIGHTER", "The Lamplighter's First Night", "등불지기의 첫날 밤")
e.bg("workshop_night", eff=2, dur=1.0).bgm("PEACE").sfx("SWEEP")
e.n("The workshop smells of hot brass and paper glue. Every surface is covered in half-built lanterns.",
    "작업실에서는 뜨거운 놋쇠와 종이풀 냄새가 난다. 모든 곳이 만들다 만 등불로 덮여 있다.")
e.say(SORA, 1, "Welcome to my kingdom! Mind the floor. And the shelves. And the ceiling, actually.",
      "내 왕국에 온 걸 환영해! 바닥 조심해. 선반도. 아, 천장도.")
e.me("What happened to the ceiling?", "천장에 무슨 일이 있었는데?")
e.say(SORA, 5, "Nothing! A small experiment. It has a small hole now. A ventilation feature.",
      "아무것도! 작은 실험이었어. 이제 작은 구멍이 있을 뿐이야. 환기 기능이지.")
e.bg("workshop_night", eff=8, dur=1.5, val=1.6)
e.say(SORA, 0, "Here's the job. Every night the town's lamps need oil, a trimmed wick, and a little light from the house.",
      "일은 이래. 매일 밤 마을 등불에는 기름이랑, 다듬은 심지랑, 이 집의 빛이 조금씩 필요해.", pos=T)
e.say(SORA, 3, "Lately, the light runs out before morning. Nobody knows why. Well. Somebody knows. Nobody's saying.",
      "요즘엔 아침이 오기 전에 빛이 떨어져. 아무도 이유를 몰라. 아니, 누군가는 알아. 아무도 말을 안 할 뿐.", pos=T)
e.bg("workshop_night", eff=15, dur=0.5)
e.voice(PIP, "Psst. The best view of the town's lamps is from the roof. Just saying. Totally safe. Mostly.",
        "쉿. 마을 등불이 제일 잘 보이는 곳은 지붕이에요. 그냥 그렇다고요. 완전 안전해요. 대체로.", chip=PIP)
e.choice()
e.say(SORA, 2, "The roof? The hatch has been stuck for years. Unless... do you want to try the shortcut?",
      "지붕? 해치는 몇 년째 안 열려. 아니면... 지름길로 가 볼래?")
e.option("Take the rooftop shortcut", "지붕 위 지름길로 간다", pay=(GEM, 10), reward=[(ITEM, 401, 1), (FAVOR, SORA, 5)])
e.sfx("RUN")
e.ill("cut_1", typ=CUTSCENE, eff=17, dur=0.8)
e.n("Sora climbs the shelves like a ladder and shoves the skylight open. Cold air, and all of Brinehollow below you.",
    "소라가 선반을 사다리처럼 타고 올라 천창을 밀어젖힌다. 차가운 공기, 그리고 발아래 펼쳐진 브라인할로 전체.")
e.say(SORA, 1, "See? Every lamp in town. The dark patches are where the light's failing.",
      "봤지? 마을의 등불 전부야. 어두운 곳이 빛이 약해지는 곳이고.")
e.ill("cut_1", typ=CUTSCENE, eff=1, dur=0.8, hold=False)
e.n("You count the dark patches. There are more of them than there should be.",
    "어두운 곳을 세어 본다. 있어야 할 것보다 훨씬 많다.")
e.option("Stay in the workshop", "작업실에 남는다")
e.say(SORA, 0, "Sensible. Boring, but sensible. I'll show you on the map instead.",
      "현명하네. 재미는 없지만 현명해. 대신 지도로 보여 줄게.")
e.end_choice()
e.sfx("PAPER")
e.say(SORA, 0, "Anyway. Tonight you do the east quay. Take this lantern. Don't swing it.",
      "아무튼. 오늘 밤엔 동쪽 부두를 맡아. 이 등불 가져가. 흔들지 말고.")
e.bg("harbour_night", eff=17, dur=2.0).bgm("GENERAL_CITY")
e.off()
e.n("The east quay is a long curve of posts and puddles. You go from lamp to lamp, trimming, filling, lighting.",
    "동쪽 부두는 기둥과 물웅덩이가 길게 휘어진 곳이다. 당신은 등불에서 등불로 옮겨 다니며 다듬고, 채우고, 불을 붙인다.")
e.bg("harbour_night", eff=18, dur=2.0)
e.n("At the far end a tall figure in a long grey coat is reading by lamplight. He doesn't look up.",
    "저 끝에서 긴 회색 외투를 입은 키 큰 사람이 등불 아래서 책을 읽고 있다. 고개도 들지 않는다.")
e.say(ELIAS, 0, "You've trimmed that wick a little short. It will smoke by two o'clock.",
      "그 심지는 조금 짧게 다듬으셨네요. 두 시쯤이면 연기가 날 겁니다.", pos=R)
e.me("...Thank you?", "...고마워요?")
e.say(ELIAS, 1, "Elias. I keep the archive at the house. You must be the lamplighter. The ledger mentioned you.",
      "엘리아스입니다. 집에서 기록실을 맡고 있어요. 등불지기시군요. 대장에 당신 얘기가 있었어요.", pos=R)
e.me("The ledger mentioned me? I only arrived last night.", "대장에 제가 있어요? 어젯밤에 막 왔는데요.")
e.say(ELIAS, 0, "Yes. That is what I found interesting.", "네. 그래서 흥미롭다고 생각했죠.", pos=R)
e.choice()
e.say(ELIAS, 0, "Would you like to know what it said? It's an odd entry. I'd rather show you than tell you.",
      "뭐라고 적혀 있었는지 알고 싶으세요? 이상한 기록이에요. 말보다는 보여 드리는 편이 낫겠군요.", pos=R)
e.option("Watch a short ad to read the entry", "짧은 광고를 보고 기록을 읽는다", ad=True, reward=[(FAVOR, ELIAS, 6)])
e.sfx("PAPER").fx("", eff=7)
e.say(ELIAS, 2, "'Forty-one years from the founding, a lamplighter comes on the last ferry, and the Heartlight chooses.'",
      "'창립 후 사십일 년, 등불지기가 마지막 배를 타고 오고, 심장등이 선택한다.'", pos=T)
e.say(ELIAS, 0, "It was written before I was born. In my handwriting. I'd appreciate it if you didn't tell anyone.",
      "제가 태어나기 전에 쓰인 기록이에요. 제 글씨로요. 아무에게도 말하지 않아 주시면 고맙겠습니다.", pos=R)
e.option("Maybe another night", "다음에 들을게요")
e.say(ELIAS, 1, "Of course. Records are patient. Unlike lamps.", "물론이죠. 기록은 참을성이 있으니까요. 등불과는 달리.",
      pos=R)
e.end_choice()
e.bg("harbour_night", eff=5, dur=1.0).sfx("WIND").fx("fx_lanterns", eff=13, dur=1.0, val=1.3)
e.off()
e.n("Down the quay, three lamps you just lit gutter and die at once, as if someone had blown them out.",
    "부두 저편, 방금 켠 등불 세 개가 누가 불어 끈 것처럼 한꺼번에 가물거리다 꺼진다.")
e.say(ELIAS, 4, "That is not the wind.", "바람이 아니군요.", pos=R)
e.choice()
e.voice(PIP, "Lamplighter! Which one first? Choose well and the house will remember!",
        "등불지기님! 어느 것부터 켤래요? 잘 고르면 집이 기억할 거예요!", chip=PIP)
e.option("The lamp by the fish market", "생선 시장 옆 등불", reward=[(ITEM, 200, 5)])
e.n("It catches on the second try. The fish-seller waves a wet glove in thanks.",
    "두 번째 시도에 불이 붙는다. 생선 장수가 젖은 장갑을 흔들며 고마워한다.")
e.option("The lamp by the steps", "계단 옆 등불", reward=[(ITEM, 270, 1), (FAVOR, ELIAS, 3)])
e.n("As the flame steadies, something glints in the gutter: a painted wooden square, the corner of an old picture.",
    "불꽃이 자리를 잡자 배수로에서 무언가 반짝인다. 오래된 그림의 한 귀퉁이가 그려진 작은 나무 조각이다.")
e.option("The lamp by the water", "물가의 등불", reward=[(ITEM, 201, 1)])
e.n("The flame leans toward the sea, then straightens, as though it had been listening for something.",
    "불꽃이 바다 쪽으로 기울었다가 다시 곧게 선다. 마치 무언가에 귀 기울이고 있었던 것처럼.")
e.end_choice()
e.say(ELIAS, 0, "Well done. You have steady hands. The house chose well.", "잘하셨어요. 손이 침착하시네요. 집이 잘 골랐군요.",
      pos=R)
e.bgm("1").bg("harbour_dawn", eff=4, dur=2.0)
e.n("By the time the last lamp is lit, the sky over the water has gone the colour of weak tea. Your first night is done.",
    "마지막 등불을 켰을 때쯤, 바다 위 하늘은 연한 차 빛깔이 되어 있다. 첫날 밤이 끝났다.")
reg(e, 1, 2, MAIN)

# ======================================================================= EPISODE 2
e = Episode(102, "EP02_DOCTOR", "The Doctor by the Water", "물가의 의사")
e.bg("harbour_night", eff=2, dur=1.0).bgm("GENERAL_ALT").sfx("WALK_SLOW")
e.n("The second night, the fog arrives early. It rolls up the pier like something that wants to be let in.",
    "둘째 날 밤, 안개가 일찍 찾아온다. 들어가고 싶은 무언가처럼 부두를 따라 굴러 올라온다.")
e.say(REN, 0, "You look terrible.", "얼굴이 엉망이네.", pos=L)
e.me("Good evening to you too.", "당신도 좋은 저녁이에요.")
e.say(REN, 1, "Didn't say it was bad. Night shifts do that. Go see Mina at the clinic. She'll fix you.",
      "나쁘다는 건 아니야. 밤일을 하면 다 그래. 진료소에 가서 미나를 만나. 고쳐 줄 거야.", pos=L)
e.say(REN, 0, "Problem is, the night pier's closed past curfew. You'd need a pass.",
      "문제는, 통금 지나면 밤 부두가 닫혀. 통행증이 필요해.", pos=L)
e.choice()
e.say(REN, 0, "I could sneak you through. Or you could do it properly. Your call.",
      "내가 몰래 데려가 줄 수도 있어. 아니면 제대로 가든가. 네가 정해.", pos=L)
e.option("Show the Harbour Pass", "항구 통행증을 보여 준다", pay=(251, 1), reward=[(ITEM, 402, 1), (FAVOR, REN, 4)])
e.ill("cut_2", typ=CUTSCENE, eff=13, dur=1.0)
e.say(REN, 1, "Look at that. A real pass. You're more organised than the last three lamplighters put together.",
      "이것 봐라. 진짜 통행증이네. 전 등불지기 셋을 합친 것보다 꼼꼼하다.", pos=L)
e.ill("cut_2", typ=CUTSCENE, eff=14, dur=1.0, hold=False)
e.n("The gatekeeper lifts the chain without a word. The night pier stretches ahead, lamps reflected in the wet boards.",
    "문지기가 말없이 사슬을 들어 올린다. 밤 부두가 앞으로 뻗어 있고, 젖은 널빤지에 등불이 비친다.")
e.option("Let Ren sneak you through", "렌이 몰래 데려가게 한다", pay=(TICKET, 1), reward=[(FAVOR, REN, 8)])
e.sfx("RUN")
e.say(REN, 5, "Stay behind me. Duck under the rope. Don't laugh. ...You're laughing.",
      "내 뒤에 있어. 밧줄 밑으로 숙여. 웃지 말고. ...웃고 있잖아.", pos=L)
e.n("He hands the watchman a ferry ticket, as if that settled everything. Apparently it does.",
    "그는 그게 모든 걸 해결한다는 듯 파수꾼에게 뱃표 한 장을 건넨다. 실제로 해결된다.")
e.option("Go the long way round", "먼 길로 돌아간다")
e.say(REN, 0, "Long way it is. I'll walk you. Don't argue.", "그럼 먼 길로. 데려다줄게. 토 달지 마.", pos=L)
e.end_choice()
e.bg("clinic_night", eff=4, dur=1.5).bgm("PEACE").sfx("DOOR_SLOW")
e.off()
e.n("The clinic sits at the very end of the pier. Its lamp is the brightest in Brinehollow, steady as a heartbeat.",
    "진료소는 부두 맨 끝에 있다. 그곳의 등불은 브라인할로에서 가장 밝고, 심장 박동처럼 꾸준하다.")
e.say(MINA, 1, "Ren brought me a stray. How thoughtful. Sit, stray.", "렌이 길 잃은 아이를 데려왔네. 기특하기도 하지. 앉아요, 길 잃은 분.")
e.say(MINA, 0, "I'm Mina. I'm the doctor, the nurse, and on Tuesdays the cook. Look at me. Now look at the lamp.",
      "난 미나예요. 의사이자 간호사이자 화요일엔 요리사죠. 나 봐요. 이제 등불을 봐요.")
e.bg("clinic_night", eff=13, dur=1.5)
e.n("The room turns slowly around you. Or you turn around the room. It's hard to tell.",
    "방이 천천히 당신 주위를 돈다. 아니면 당신이 방 주위를 도는 건지도. 구분하기 어렵다.")
e.say(MINA, 3, "Mm. Dimmed. Not much, but it's there. You've been near a lamp when it went out?",
      "음. 빛이 흐려졌네요. 많진 않지만 있어요. 등불이 꺼질 때 가까이 있었죠?")
e.me("Three of them, on the east quay.", "동쪽 부두에서 세 개요.")
e.say(MINA, 0, "That'll do it. When a lamp goes out in Brinehollow, it takes a little light from whoever stands closest.",
      "그래서 그래요. 브라인할로에서 등불이 꺼지면, 가장 가까이 선 사람의 빛을 조금 가져가거든요.")
e.fx("fx_vignette", eff=3, dur=1.5)
e.say(MINA, 1, "Don't look so worried. It comes back. Usually. Drink this.", "그렇게 걱정하는 얼굴 하지 마요. 돌아와요. 대개는. 이거 마셔요.")
e.sfx("DRINK")
e.choice()
e.say(MINA, 0, "It tastes awful, by the way. I have something nicer, but it costs the house a little.",
      "참고로 맛은 끔찍해요. 더 나은 것도 있긴 한데, 집에 좀 부담이 되죠.")
e.option("Drink the awful tonic", "끔찍한 약을 마신다", reward=[(FAVOR, MINA, 3)])
e.say(MINA, 1, "Brave. I like brave. Ren made a face like a drowned cat his first time.",
      "용감하네요. 용감한 거 좋아해요. 렌은 처음에 물에 빠진 고양이 같은 얼굴을 했거든요.")
e.option("Ask for the nicer one", "더 나은 약을 부탁한다", pay=(GEM, 15), reward=[(ITEM, 226, 1), (FAVOR, MINA, 6)])
e.say(MINA, 5, "Peppermint, honey and a little starlight. Keep the tin. I have far too many.",
      "페퍼민트, 꿀, 그리고 별빛 조금. 통은 가져요. 나한테 너무 많거든요.")
e.end_choice()
e.bg("clinic_night", eff=14, dur=2.0).sfx("TUMBLE").fx("", eff=21, dur=1.2).vib()
e.n("A crash outside. The clinic's shutters rattle. Somewhere on the pier, a lamp post has toppled into the water.",
    "밖에서 쿵 소리가 난다. 진료소 덧문이 덜컹거린다. 부두 어딘가에서 가로등 하나가 물속으로 쓰러졌다.")
e.say(REN, 4, "Stay here. Both of you.", "여기 있어. 둘 다.", pos=L)
e.say(MINA, 0, "He says that every time. We never do.", "쟤는 매번 저래요. 우린 한 번도 안 따랐고.", pos=R)
e.choice(time_limit=10)
e.voice(PIP, "Hurry, hurry! Someone's in the water by the fallen lamp!",
        "빨리요, 빨리! 쓰러진 등불 옆 물속에 누가 있어요!", chip=PIP)
e.option("Run after Ren", "렌을 따라 달린다", reward=[(FAVOR, REN, 6)])
e.sfx("RUN")
e.say(REN, 4, "I said stay— fine. Grab the rope. Pull on three.", "있으라니까— 됐어. 밧줄 잡아. 셋에 당겨.", pos=L)
e.option("Grab Mina's medical bag", "미나의 왕진 가방을 챙긴다", reward=[(FAVOR, MINA, 4)])
e.say(MINA, 1, "Good thinking. Left pocket, blue bottle. Let's go.", "좋은 생각이에요. 왼쪽 주머니, 파란 병. 가요.", pos=R)
e.end_choice()
e.bg("harbour_night", eff=4, dur=1.0).bgm("CRISIS").fx("fx_rain", eff=4, dur=1.0)
e.off()
e.n("It's a fisherman's boy, soaked and shivering, clutching a lantern that has gone completely cold.",
    "어부의 아들이다. 흠뻑 젖어 떨면서, 완전히 식어 버린 등불을 꼭 쥐고 있다.")
e.say(MINA, 3, "His light's almost out. Not the lantern. Him.", "빛이 거의 꺼져 가요. 등불 말고. 이 아이요.")
e.say(MINA, 0, "{0}, hold his hand. Lamplighters carry a little extra. It's why the house hires you.",
      "{0}, 아이 손을 잡아요. 등불지기는 빛을 조금 더 지니고 있어요. 그래서 집이 당신 같은 사람을 고용하는 거고요.")
e.sfx("HEART").fx("fx_lanterns", eff=2, dur=1.0)
e.n("You take the small cold hand. Warmth moves out of your palm like water finding its level.",
    "작고 차가운 손을 잡는다. 물이 수평을 찾아가듯 손바닥에서 온기가 흘러 나간다.")
e.bgm("PEACE")
e.say(MINA, 1, "There. Good. You're a natural. Now you need a nap and I need to not tell the Keeper about this.",
      "됐다. 좋아요. 타고났네요. 이제 당신은 낮잠이 필요하고, 난 이 일을 주인님께 말하지 않을 방법이 필요하고요.")
e.bg("harbour_dawn", eff=9, dur=2.0, val=1.5)
e.say(REN, 5, "...You did good tonight.", "...오늘 밤 잘했어.", pos=L)
reg(e, 2, 3, MAIN)

# ======================================================================= EPISODE 3
e = Episode(103, "EP03_ARCHIVE", "Pages That Glow", "빛나는 페이지")
e.bg("archive_night", eff=2, dur=1.0).bgm("SOI").sfx("DOOR_SUDDEN")
e.n("The archive is the only room in the house with no windows at all. Shelves climb into darkness.",
    "기록실은 집에서 창문이 하나도 없는 유일한 방이다. 선반들이 어둠 속으로 끝없이 올라간다.")
e.say(ELIAS, 1, "Come in. Mind the ladder; it moves on its own if it feels neglected.",
      "들어오세요. 사다리 조심하시고요. 무시당한다고 느끼면 혼자 움직이거든요.")
e.me("Do you ever sleep, Elias?", "엘리아스, 잠은 자요?")
e.say(ELIAS, 0, "Archivists blink slowly. It amounts to the same thing.", "기록관은 눈을 천천히 깜빡입니다. 결국 같은 거죠.")
e.say(ELIAS, 0, "I wanted to show you the founding ledger. It's on the top shelf, locked, and very, very old.",
      "창립 대장을 보여 드리고 싶었어요. 맨 위 선반에 잠겨 있고, 아주, 아주 오래됐죠.")
e.bg("archive_night", eff=10, dur=0.6)
e.n("The shelves rush upward as he points: two storeys, three, four. At the very top, a faint glow.",
    "그가 가리키자 선반이 위로 솟구친다. 두 층, 세 층, 네 층. 맨 꼭대기에서 희미한 빛이 새어 나온다.")
e.bg("archive_night", eff=15, dur=0.3)
e.choice()
e.say(ELIAS, 0, "I can't open it. The lock answers only to the house's ledger. Unless you happen to carry one.",
      "저는 열 수 없어요. 그 자물쇠는 집의 대장에만 답하거든요. 혹시 하나 가지고 계시다면 모를까.")
e.option("Open it with the Archive Ledger", "기록 대장으로 연다", pay=(252, 1), reward=[(ITEM, 403, 1), (ITEM, 271, 1)])
e.sfx("KEY")
e.ill("cut_3", typ=CUTSCENE, eff=8, dur=1.0, val=1.3)
e.say(ELIAS, 2, "It opened. It has never opened for me. Not once in... a long time.",
      "열렸어요. 저한테는 한 번도 안 열렸는데. 한 번도... 아주 오랫동안.", pos=T)
e.ill("cut_3", typ=CUTSCENE, eff=9, dur=1.0, val=1.3)
e.n("The pages are full of names. Every lamplighter the house ever hired. The newest line is still wet: yours.",
    "페이지마다 이름이 가득하다. 집이 고용했던 모든 등불지기의 이름. 가장 새로운 줄은 아직 잉크가 마르지 않았다. 당신의 이름이다.")
e.ill("cut_3", typ=CUTSCENE, eff=3, dur=1.2, hold=False)
e.n("A loose square of painted wood slips from between the pages into your hand.",
    "페이지 사이에서 그림이 그려진 나무 조각 하나가 미끄러져 당신 손에 떨어진다.")
e.option("Ask Elias to read it aloud", "엘리아스에게 읽어 달라고 한다", reward=[(FAVOR, ELIAS, 5)])
e.say(ELIAS, 5, "From memory, then. I've read it so often the words have worn grooves.",
      "그럼 외운 대로요. 하도 많이 읽어서 글자에 홈이 다 패었을 정도예요.")
e.say(ELIAS, 0, "'The Heartlight burns for as long as the town keeps its promises.' That is all the first page says.",
      "'심장등은 마을이 약속을 지키는 동안 타오른다.' 첫 페이지에는 그것뿐이에요.")
e.end_choice()
e.bg("archive_night", eff=11, dur=0.5)
e.say(ELIAS, 0, "The Heartlight is the great lantern at the top of the house. Every lamp in town borrows from it.",
      "심장등은 집 꼭대기에 있는 큰 등불이에요. 마을의 모든 등불이 거기서 빛을 빌려 가죠.")
e.say(ELIAS, 3, "And it is failing. Slowly. I have records of its brightness for every night of the last forty years.",
      "그리고 꺼져 가고 있어요. 천천히. 지난 사십 년 동안 매일 밤 그 밝기를 기록해 두었거든요.")
e.me("Forty years? You don't look forty.", "사십 년이요? 마흔으로는 안 보이는데요.")
e.say(ELIAS, 5, "How kind. Shall we go up and look at it?", "친절하시네요. 올라가서 한번 보실래요?")
e.choice()
e.voice(PIP, "Up is good! Up is where the light is! Which way, though? The stairs are long. The hatch is faster.",
        "위로 가는 거 좋아요! 빛은 위에 있으니까! 근데 어느 길로요? 계단은 길고, 해치가 빨라요.", chip=PIP)
e.option("Open the rooftop hatch", "지붕 해치를 연다", pay=(250, 1), reward=[(FAVOR, ELIAS, 4), (FAVOR, SORA, 4)])
e.sfx("KEY")
e.n("The brass key turns with a sound like a held breath let go. Cold air pours down the ladder.",
    "놋쇠 열쇠가 참았던 숨을 내쉬는 소리를 내며 돌아간다. 차가운 공기가 사다리를 타고 쏟아져 내린다.")
e.option("Take the long stairs", "긴 계단으로 간다", reward=[(FAVOR, ELIAS, 2)])
e.say(ELIAS, 1, "Two hundred and twelve steps. I have counted them every night. It's very calming.",
      "이백십이 계단이에요. 매일 밤 세어 봤죠. 아주 마음이 편해져요.")
e.end_choice()
e.bg("rooftops_night", eff=12, dur=2.0, val=3.0).bgm("DEIN").sfx("WIND")
e.off()
e.n("On the roof, under a glass dome, the Heartlight burns. It is the size of a rowing boat and the colour of late amber.",
    "지붕 위 유리 돔 아래에서 심장등이 타오른다. 작은 배만 한 크기에, 늦은 호박빛이다.")
e.bg("rooftops_night", eff=15, dur=0.5)
e.say(ELIAS, 3, "It used to be white. Pure white. You could read by it from the harbour.",
      "예전엔 하얬어요. 새하얬죠. 항구에서도 그 빛으로 책을 읽을 수 있었어요.")
e.fx("fx_vignette", eff=4, dur=1.5)
e.n("As you watch, the flame gutters. Below, across Brinehollow, a whole street goes dark at once.",
    "지켜보는 사이 불꽃이 흔들린다. 아래, 브라인할로 건너편 거리 하나가 통째로 어두워진다.")
e.bg("rooftops_night", eff=5, dur=1.5).sfx("SHUTTER").fx("", eff=21, dur=1.0).vib()
e.say(ELIAS, 4, "That's the market street. That's never happened before.", "시장 거리예요. 이런 적은 한 번도 없었어요.")
e.voice(KEEPER, "It will happen again. Unless the house finds what it has lost.",
        "또 그럴 것이오. 집이 잃어버린 것을 되찾지 못한다면.", kind=CENTER)
e.me("What has it lost?", "무엇을 잃어버렸는데요?")
e.voice(KEEPER, "Four promises. Four keepers of them, under this very roof. Ask them, lamplighter. Ask them kindly.",
        "네 개의 약속. 그리고 그것을 지키는 네 사람이 바로 이 지붕 아래에 있소. 그들에게 물으시오, 등불지기. 다정하게.",
        kind=CENTER)
e.bgm("1").bg("rooftops_dawn", eff=2, dur=2.0)
e.say(ELIAS, 0, "...I think the Keeper just gave you a job. Welcome to the difficult part.",
      "...방금 주인님이 당신한테 일을 맡긴 것 같네요. 어려운 부분에 오신 걸 환영합니다.")
reg(e, 3, 4, MAIN)
