"""Main episodes 4 to 10, with the critical festival episode (two variants)."""
from vn import *  # noqa: F401,F403
from story import reg, MAIN, CRITICAL, IF_CLOTHES

FESTIVAL_ROBE = 260

# ======================================================================= EPISODE 4
e = Episode(104, "EP04_ROOFTOPS", "Rooftop Runners", "지붕 위의 추격")
e.bg("workshop_night", eff=2, dur=1.0).bgm("GENERAL").sfx("DOOR_SUDDEN")
e.say(SORA, 2, "It took one! Something came in through the vent and took a lantern flame. The whole flame!",
      "하나 가져갔어! 뭔가가 환기구로 들어와서 등불 불꽃을 가져갔다고. 불꽃을 통째로!")
e.me("What kind of something?", "어떤 뭔가?")
e.say(SORA, 4, "Small. Fast. Smells like wet chimney. It's on the roof. Come on!", "작고, 빠르고, 젖은 굴뚝 냄새가 나. 지붕 위에 있어. 가자!")
e.bg("rooftops_night", eff=7, dur=2.0).bgm("CRISIS").sfx("RUN").fx("fx_vignette", eff=2, dur=0.5)
e.off()
e.n("Roof tiles clatter under your boots. Ahead, a soot-black shape bounds from chimney to chimney, a stolen flame in its mouth.",
    "지붕 기와가 발밑에서 덜걱거린다. 앞에서 검댕 같은 형체가 훔친 불꽃을 입에 물고 굴뚝에서 굴뚝으로 뛰어간다.")
e.ill("cut_1", typ=CUTSCENE, eff=10, dur=0.4)
e.n("The gap between the rooftops gets wider. And wider. And wider.", "지붕 사이의 틈이 넓어진다. 더 넓어진다. 더, 더 넓어진다.")
e.ill("cut_1", typ=CUTSCENE, eff=11, dur=0.4)
e.choice(time_limit=8)
e.say(SORA, 2, "It's jumping the gap! Do we jump?", "틈을 뛰어넘는다! 우리도 뛰어?", pos=L)
e.option("Jump after it", "따라 뛴다", reward=[(FAVOR, SORA, 6), (ITEM, 273, 1)])
e.sfx("FALL").vib()
e.ill("cut_1", typ=CUTSCENE, eff=12, dur=0.8, val=2.5)
e.n("You land hard, roll, and come up with a fistful of soot and a wooden puzzle piece the creature dropped.",
    "세게 착지해 구르고, 일어나 보니 손에는 검댕 한 줌과 그 생물이 떨어뜨린 나무 퍼즐 조각이 있다.")
e.option("Throw Sora's lantern hook", "소라의 등불 갈고리를 던진다", reward=[(FAVOR, SORA, 3)])
e.sfx("SWING")
e.say(SORA, 1, "Good arm! You clipped its tail!", "팔 좋은데! 꼬리를 맞혔어!", pos=L)
e.option("Call for Ren", "렌을 부른다", reward=[(FAVOR, REN, 4)])
e.say(REN, 0, "I heard. The whole harbour heard.", "들었어. 항구 전체가 들었어.", pos=R)
e.end_choice()
e.ill_off()
e.bg("rooftops_night", eff=15, dur=0.2).bgm("GENERAL_ALT")
e.say(REN, 4, "What are you two doing on the roof at midnight?", "둘이 한밤중에 지붕 위에서 뭐 하는 거야?", pos=R)
e.say(SORA, 5, "Chasing a flame-thief. Obviously.", "불꽃 도둑 쫓는 중이지. 당연히.", pos=L)
e.say(REN, 0, "It's a gloom. They come up from the water when the lights get low. They're not dangerous. Mostly they're hungry.",
      "그건 그름이야. 불빛이 약해지면 물에서 올라와. 위험하진 않아. 대부분 배가 고플 뿐이지.", pos=R)
e.ill("cut_4", eff=15, dur=1.0)
e.n("The gloom sits on the last chimney, tiny and shivering, holding the flame against its chest like a kitten holds a sock.",
    "그름은 마지막 굴뚝 위에 작게 웅크리고 떨면서, 새끼 고양이가 양말을 안듯 불꽃을 가슴에 꼭 안고 있다.")
e.ill("cut_4", eff=18, dur=0.8)
e.say(SORA, 3, "Oh no. It's cute. I can't be angry at it now.", "아 안 돼. 귀여워. 이제 화를 낼 수가 없잖아.", pos=L)
e.ill("cut_4", eff=7, dur=1.5)
e.choice()
e.voice(PIP, "It's cold, that's all. Gloom are made of the dark left over when a light goes out. What'll you do?",
        "추워서 그런 거예요. 그름은 불이 꺼지고 남은 어둠으로 만들어지거든요. 어떻게 할래요?", chip=PIP)
e.option("Let it keep the flame", "불꽃을 갖게 둔다", reward=[(FAVOR, SORA, 4), (FAVOR, REN, 2)])
e.say(REN, 1, "Soft. ...Good. The house could use soft.", "물러 터졌네. ...좋아. 이 집엔 그런 게 좀 필요하지.", pos=R)
e.option("Trade it a candle for the flame", "양초와 불꽃을 바꾼다", reward=[(ITEM, 228, 1), (FAVOR, REN, 4)])
e.say(SORA, 1, "A fair trade! It's taking the candle! It's... it's hugging the candle.", "공정한 거래다! 양초를 가져간다! 어... 양초를 껴안았어.", pos=L)
e.end_choice()
e.ill("cut_4", eff=2, dur=1.0, hold=False)
e.n("The gloom slips down the drainpipe and is gone. Over the harbour, the lamps burn a little steadier.",
    "그름은 배수관을 타고 미끄러져 사라진다. 항구 위 등불이 조금 더 꾸준하게 타오른다.")
e.ill("cut_4", eff=4, dur=1.0, hold=False)
e.say(REN, 0, "If gloom are coming up this far, the Heartlight's worse than anyone's admitting.", "그름이 여기까지 올라온다는 건 심장등이 다들 인정하는 것보다 나쁘다는 거야.", pos=R)
e.say(SORA, 3, "...Yeah. I know.", "...응. 알아.", pos=L)
e.me("Sora?", "소라?")
e.say(SORA, 1, "Nothing! Let's go down. My hands are freezing.", "아무것도 아니야! 내려가자. 손 얼겠어.", pos=L)
e.bgm("1").bg("rooftops_dawn", eff=4, dur=2.0)
e.n("She doesn't look at you on the way down. She looks at the Heartlight the whole time.",
    "내려가는 내내 그녀는 당신을 보지 않는다. 내내 심장등만 바라본다.")
reg(e, 5, 6, MAIN)

# ======================================================================= EPISODE 5
e = Episode(105, "EP05_PAPER_THREAD", "Paper and Thread", "종이와 실")
e.bg("hall_night", eff=2, dur=1.0).bgm("PEACE").sfx("ZAWAZAWA")
e.n("A week before the lantern festival, the whole house turns into a workshop. Paper, glue and thread everywhere.",
    "등불 축제 일주일 전, 집 전체가 작업실로 변한다. 사방에 종이와 풀과 실이다.")
e.say(MINA, 1, "Festival rules, lamplighter. Everyone who carries a lantern through the gate wears festival dress.",
      "축제 규칙이에요, 등불지기. 등불을 들고 문을 지나는 사람은 모두 축제 옷을 입어야 해요.")
e.say(MINA, 0, "It's an old rule. The gate remembers it even when people forget. It simply won't open.",
      "오래된 규칙이죠. 사람들이 잊어도 문은 기억해요. 그냥 안 열려요.")
e.me("And if I don't have festival dress?", "축제 옷이 없으면요?")
e.say(MINA, 1, "Then you watch from outside with the gulls. They're poor company. I've tried.", "그럼 밖에서 갈매기들이랑 구경하는 거죠. 별로 좋은 동행은 아니에요. 내가 해 봤어요.")
e.say(SORA, 1, "Or! I could make you one! I've been practising. On Pip, mostly.", "아니면! 내가 만들어 줄 수 있어! 연습해 왔거든. 주로 핍한테.", pos=R)
e.voice(PIP, "I looked very dashing. Very flammable, but dashing.", "저 엄청 멋있었어요. 엄청 잘 타게 생겼지만 멋있었죠.", chip=PIP)
e.choice()
e.say(SORA, 0, "It takes good silk, though. Ren gets it from the mainland ferry. It isn't cheap.", "근데 좋은 비단이 필요해. 렌이 본토 배에서 구해 오는데, 싸지 않아.", pos=R)
e.option("Pay for the silk with tickets", "티켓으로 비단값을 낸다", pay=(TICKET, 2), reward=[(ITEM, FESTIVAL_ROBE, 1), (FAVOR, SORA, 6)])
e.sfx("CLOTH")
e.ill("cut_4", typ=CUTSCENE, eff=2, dur=1.0)
e.say(SORA, 1, "Amber silk with little lanterns on the hem. It's going to be the best thing I ever made. Hold still!",
      "호박색 비단에 밑단엔 작은 등불 무늬. 내가 만든 것 중 최고가 될 거야. 가만있어!", pos=R)
e.n("She measures you three times and writes the numbers on her own arm in charcoal.", "그녀는 당신 치수를 세 번 재고, 숯으로 자기 팔에 숫자를 적는다.")
e.option("I'll find something myself", "내가 알아서 구해 볼게", reward=[(FAVOR, MINA, 2)])
e.say(MINA, 0, "The wardrobe upstairs has a few. The house keeps one robe for every lamplighter. Go and look.",
      "위층 옷장에 몇 벌 있어요. 집은 등불지기마다 한 벌씩 두루마기를 마련해 두거든요. 가서 봐요.")
e.end_choice()
e.ill_off()
e.bg("archive_night", eff=3, dur=1.5).sfx("PAPER")
e.n("Later, in the archive, Elias is folding paper lanterns with a precision that borders on alarming.",
    "나중에 기록실에 가 보니 엘리아스가 섬뜩할 만큼 정확하게 종이 등을 접고 있다.")
e.bg("archive_night", eff=0)
e.say(ELIAS, 1, "Two hundred and twelve. One for every step to the roof. It is a tradition I invented tonight.",
      "이백십이 개요. 지붕까지 계단 하나에 하나씩. 오늘 밤 제가 만든 전통이죠.")
e.say(ELIAS, 0, "On festival night, people write a promise on their lantern and let it rise. The Heartlight is fed by kept promises.",
      "축제 날 밤, 사람들은 등에 약속을 적어 날려 보내요. 심장등은 지켜진 약속을 먹고 살아요.")
e.say(ELIAS, 3, "Fewer lanterns rise every year. Fewer promises kept.", "해마다 날아오르는 등이 줄어요. 지켜지는 약속도.")
e.choice()
e.say(ELIAS, 0, "Will you write one? You don't have to show me. I will only want to read it very badly.",
      "하나 써 보시겠어요? 보여 주실 필요는 없어요. 저는 그저 몹시 읽고 싶을 뿐이죠.")
e.option("Write a promise to the town", "마을에 약속을 쓴다", reward=[(FAVOR, ELIAS, 5), (ITEM, 200, 5)])
e.say(ELIAS, 5, "Then the town owes you one back. I'll make a note.", "그럼 마을이 당신에게 하나 빚진 셈이네요. 적어 둘게요.")
e.option("Write a promise to someone in the house", "집의 누군가에게 약속을 쓴다", reward=[(ITEM, 280, 1)])
e.say(ELIAS, 2, "Oh. Someone specific. ...I will not speculate. Loudly.", "아. 특정한 누군가군요. ...추측하지 않겠습니다. 큰 소리로는요.")
e.option("Watch Elias write his instead", "엘리아스가 쓰는 걸 지켜본다", ad=True, reward=[(FAVOR, ELIAS, 8)])
e.say(ELIAS, 3, "'I promise to sleep, one day, when the house no longer needs me awake.'", "'언젠가 집이 더 이상 내가 깨어 있기를 바라지 않을 때, 잠들겠다고 약속한다.'")
e.say(ELIAS, 5, "You weren't supposed to read that. ...I'm glad you did.", "읽으시면 안 되는 거였는데. ...읽어 주셔서 다행이에요.")
e.end_choice()
e.bg("hall_night", eff=4, dur=1.0).bgm("ROMANCE_MOOD")
e.say(REN, 0, "Festival's in three nights. Gate opens at moonrise. Be dressed or be outside.", "축제는 사흘 뒤야. 달이 뜨면 문이 열려. 옷을 갖춰 입든가, 밖에 있든가.", pos=L)
e.say(REN, 5, "...I'd rather you were inside. With the rest of us.", "...난 네가 안에 있었으면 좋겠어. 우리랑 같이.", pos=L)
e.voice(PIP, "The wardrobe's to the left of the lobby, lamplighter. Just saying. Loudly.", "옷장은 로비 왼쪽이에요, 등불지기님. 그냥 그렇다고요. 크게.", chip=PIP)
e.bgm("1").bg("hall_dawn", eff=2, dur=2.0)
e.off()
e.n("Three nights to the festival. The Heartlight burns lower every one of them.", "축제까지 사흘 밤. 심장등은 밤마다 더 낮게 탄다.")
reg(e, 6, 7, MAIN)


# ======================================================================= EPISODE 6: the festival (critical)
def festival_opening(e):
    e.bg("festival_night", eff=2, dur=2.0).bgm("EDEN").sfx("ZAWAZAWA").fx("fx_lanterns", eff=2, dur=1.5)
    e.n("Moonrise. The festival street is a river of paper lanterns, amber and rose and soft teal, all flowing up the hill.",
        "달이 뜬다. 축제 거리는 종이 등불의 강이다. 호박색, 장밋빛, 은은한 청록빛이 모두 언덕 위로 흘러간다.")
    e.fx("fx_lanterns")
    e.say(SORA, 1, "You came! Look at all of it! Every lantern on this street, I helped with at least one!", "왔구나! 이거 다 봐! 이 거리의 등불, 적어도 하나씩은 내가 도왔어!",
          body=2)


e = Episode(106, "EP06_FESTIVAL", "The Lantern Festival", "등불 축제")
festival_opening(e)
e.fx("fx_lanterns")
e.say(SORA, 5, "And you wore it. You wore the robe. You look... you look like a lamplighter.", "그리고 입었네. 두루마기 입었어. 너... 진짜 등불지기 같아.", body=2)
e.bg("festival_night", eff=8, dur=2.0, val=1.4).sfx("BELL")
e.n("At the gate, two stone lanterns flare as you pass. The gate knows its dress code, and it knows yours.",
    "문 앞에서 당신이 지나가자 돌등 두 개가 확 타오른다. 문은 복장 규정을 알고, 당신의 옷도 안다.")
e.bg("festival_night", eff=15, dur=0.3)
e.say(MINA, 1, "Inside the circle. Good. Now you get the best view, and I get to stand next to you and take credit.",
      "안쪽이네요. 좋아요. 당신은 제일 좋은 자리에서 보고, 나는 옆에 서서 공을 가로채면 되겠네.", body=2)
e.choice()
e.say(MINA, 0, "The lanterns rise at midnight. Whose hand will you hold when they do? Tradition, not flirting. Mostly.",
      "자정에 등이 날아올라요. 그때 누구 손을 잡을래요? 전통이에요, 작업이 아니라. 대체로는.", body=2)
e.option("Ren's", "렌의 손", reward=[(FAVOR, REN, 8)])
e.say(REN, 5, "...Fine. Don't make it weird.", "...알았어. 이상하게 굴지 마.", body=2, pos=L)
e.option("Sora's", "소라의 손", reward=[(FAVOR, SORA, 8)])
e.say(SORA, 1, "Yes! My hands are covered in glue, sorry! Now we're stuck together!", "좋아! 손에 풀 묻었어, 미안! 이제 우리 붙어 버렸다!", body=2, pos=L)
e.option("Elias's", "엘리아스의 손", reward=[(FAVOR, ELIAS, 8)])
e.say(ELIAS, 2, "Mine? I... yes. I'll try not to grip the way I grip important documents.", "제 손이요? 저는... 네. 중요한 서류 쥐듯 꽉 쥐지 않도록 노력할게요.", body=2, pos=L)
e.option("Mina's", "미나의 손", reward=[(FAVOR, MINA, 8)])
e.say(MINA, 1, "Bold. I'll allow it. Your pulse is very fast, by the way.", "대담하네요. 허락할게요. 그나저나 맥박이 엄청 빨라요.", body=2)
e.end_choice()
e.bgm("ROMANCE").off()
e.ill("lantern_rise", typ=VIDEO)
e.n("Midnight. A thousand lanterns lift from the hill at once, carrying a thousand written promises into the dark.",
    "자정. 천 개의 등이 한꺼번에 언덕에서 떠올라, 적힌 천 개의 약속을 어둠 속으로 실어 간다.", auto=True)
e.fx("fx_lanterns", eff=7)
e.n("High above, under its glass dome, the Heartlight flares white for the first time in years.",
    "저 높이, 유리 돔 아래에서 심장등이 몇 년 만에 처음으로 하얗게 타오른다.")
e.on(KEEPER, 0, pos=C, eff=CH_FADEIN, dur=1.0)
e.voice(KEEPER, "So the lamplighter came inside the circle. Good. The house has need of you closer still.",
        "등불지기가 원 안으로 들어왔군. 좋소. 집은 그대가 더 가까이 오기를 바라오.")
e.me("You're the Keeper.", "당신이 주인이군요.")
e.choice(time_limit=10)
e.say(KEEPER, 0, "Come to the hall at dawn. Come alone. Or come with whomever you trust. Choose quickly; the light will not wait.",
      "새벽에 홀로 오시오. 혼자 오든, 믿는 이와 함께 오든. 어서 정하시오. 빛은 기다리지 않소.")
e.option("I'll come alone.", "혼자 갈게요.", reward=[(ITEM, 274, 1)])
e.say(KEEPER, 0, "Brave. Or merely honest. I shall find out which.", "용감하군. 아니면 그저 정직한 것인지도. 곧 알게 되겠지.")
e.option("I'll bring my friends.", "친구들과 갈게요.", reward=[(FAVOR, REN, 2), (FAVOR, SORA, 2), (FAVOR, ELIAS, 2), (FAVOR, MINA, 2)])
e.say(KEEPER, 0, "Friends. A word this house has not heard in a long time. Bring them.", "친구라. 이 집이 오랫동안 듣지 못한 말이오. 데려오시오.")
e.end_choice()
e.off(fade=True)
e.say(KEEPER, 0, "Until dawn, lamplighter.", "새벽까지, 등불지기.")
e.bgm("1").bg("festival_dawn", eff=2, dur=2.0)
e.n("The Keeper is gone. Only the smell of candle smoke remains, and a white light at the top of the house.",
    "주인은 사라졌다. 남은 것은 촛불 연기 냄새와 집 꼭대기의 하얀 빛뿐이다.")
reg(e, 7, 8, CRITICAL, ifs=[(IF_CLOTHES, FESTIVAL_ROBE, 1)])

e = Episode(116, "EP06_FESTIVAL_OUTSIDE", "The Lantern Festival: Outside the Gate", "등불 축제: 문 밖에서")
festival_opening(e)
e.say(SORA, 3, "Oh. You're not... you didn't change. The gate won't open for you. It's a silly rule. I'm sorry.",
      "아. 너... 안 갈아입었구나. 문이 안 열릴 거야. 바보 같은 규칙이야. 미안해.", body=2)
e.bg("festival_night", eff=9, dur=1.5, val=1.4).sfx("BELL")
e.n("The stone lanterns at the gate stay dark as you step up. The gate does not move.",
    "당신이 다가가도 문 앞의 돌등은 꺼진 채 그대로다. 문은 꿈쩍도 하지 않는다.")
e.say(REN, 0, "Told you. Be dressed or be outside.", "말했지. 옷을 갖춰 입든가, 밖에 있든가.", body=2, pos=L)
e.say(REN, 5, "...I'll stay out here with you. The gulls need someone sensible to talk to.", "...나도 여기 너랑 있을게. 갈매기들도 말 통하는 상대가 필요하잖아.", body=2, pos=L)
e.me("You don't have to miss it for me.", "나 때문에 놓칠 필요 없어요.")
e.say(REN, 0, "I've seen it six times. I've never seen it with you.", "여섯 번 봤어. 너랑 본 적은 없고.", body=2, pos=L)
e.choice()
e.say(REN, 0, "Best view outside the gate is the old ferry roof. Want to climb?", "문 밖에서 제일 잘 보이는 데는 낡은 배 지붕이야. 올라갈래?", body=2, pos=L)
e.option("Climb the ferry roof with Ren", "렌과 배 지붕에 오른다", reward=[(FAVOR, REN, 8)])
e.sfx("WALK_STEP")
e.say(REN, 1, "Hold the rail. There. Now you're taller than the gate.", "난간 잡아. 됐다. 이제 네가 문보다 크다.", body=2, pos=L)
e.option("Go and sit with Mina at the clinic", "진료소에서 미나와 앉아 있는다", reward=[(FAVOR, MINA, 8)])
e.say(MINA, 1, "Outcasts' corner. I brought tea. It's the nice one.", "쫓겨난 사람들 구역이에요. 차 가져왔어요. 맛있는 걸로.", body=2)
e.option("Help Sora fix a torn lantern", "소라를 도와 찢어진 등을 고친다", reward=[(FAVOR, SORA, 8)])
e.say(SORA, 1, "You hold, I glue. We'll send up the ugliest lantern in Brinehollow and it'll fly the highest.", "네가 잡고 내가 붙일게. 브라인할로에서 제일 못생긴 등을 날리자. 제일 높이 날 거야.", body=2)
e.end_choice()
e.off()
e.ill("cut_5", typ=CUTSCENE, eff=2, dur=1.5)
e.bgm("ROMANCE")
e.n("Midnight. From outside the gate you watch a thousand lanterns lift at once. Even from here, it is the most beautiful thing you have ever seen.",
    "자정. 문 밖에서 천 개의 등이 한꺼번에 떠오르는 것을 지켜본다. 여기서 보아도, 지금껏 본 것 중 가장 아름답다.")
e.fx("fx_lanterns", eff=7)
e.n("Above the house the Heartlight flickers. It brightens, a little. Not as much as it might have.",
    "집 위에서 심장등이 깜빡인다. 조금 밝아진다. 그럴 수 있었던 만큼은 아니지만.")
e.ill_off()
e.voice(PIP, "Don't be sad. The light noticed you anyway. Lights always notice lamplighters.", "슬퍼하지 마요. 빛은 그래도 당신을 알아봤어요. 빛은 언제나 등불지기를 알아봐요.", chip=PIP)
e.on(KEEPER, 0, pos=C, eff=CH_FADEIN, dur=1.0)
e.voice(KEEPER, "Outside the circle, lamplighter? No matter. The gate keeps rules. I keep people.",
        "원 밖이오, 등불지기? 상관없소. 문은 규칙을 지키고, 나는 사람을 지키니.")
e.choice()
e.say(KEEPER, 0, "Come to the hall at dawn. I have a question that only you can answer.", "새벽에 홀로 오시오. 그대만이 답할 수 있는 질문이 있소.")
e.option("I'll be there.", "갈게요.", reward=[(ITEM, 274, 1)])
e.say(KEEPER, 0, "Good. Do not be late. Ren is never late; it sets a standard.", "좋소. 늦지 마시오. 렌은 절대 늦지 않으니, 기준이 높다오.")
e.option("Why me?", "왜 저예요?", reward=[(FAVOR, ELIAS, 3)])
e.say(KEEPER, 0, "Because the ledger wrote your name before you were born. Ask Elias. He hates that question.", "대장이 그대가 태어나기 전에 그대 이름을 적었기 때문이오. 엘리아스에게 물어보시오. 그 질문을 싫어하니.")
e.end_choice()
e.off(fade=True)
e.say(KEEPER, 0, "Until dawn.", "새벽까지.")
e.bgm("1").bg("festival_dawn", eff=2, dur=2.0)
e.n("The festival ends in grey light. The gate, you notice, now stands open, as if it had been waiting for you to leave first.",
    "축제는 잿빛 새벽 속에 끝난다. 문이 이제는 열려 있다. 마치 당신이 먼저 떠나기를 기다렸다는 듯이.")
reg(e, 7, 8, CRITICAL)

# ======================================================================= EPISODE 7
e = Episode(107, "EP07_KEEPERS_MASK", "The Keeper's Mask", "주인의 가면")
e.bg("hall_dawn", eff=2, dur=1.5).bgm("SOI").sfx("WALK_SLOW")
e.n("Dawn in the hall. The lanterns have gone pale. At the top of the stairs stands a tall figure in black and gold.",
    "새벽의 홀. 등불은 창백해졌다. 계단 꼭대기에 검정과 금빛 옷을 입은 키 큰 형체가 서 있다.")
e.say(KEEPER, 0, "Lamplighter. Thank you for coming.", "등불지기. 와 주어 고맙소.")
e.say(KEEPER, 0, "The Heartlight was made to burn on kept promises. Four people in this house each hold one that was broken.",
      "심장등은 지켜진 약속으로 타도록 만들어졌소. 이 집의 네 사람이 저마다 깨진 약속 하나씩을 품고 있지.")
e.me("Ren, Sora, Elias and Mina.", "렌, 소라, 엘리아스, 미나.")
e.say(KEEPER, 0, "They are good people. They have been afraid for a long time. Fear makes promises heavy.",
      "좋은 사람들이오. 다만 오랫동안 두려워했지. 두려움은 약속을 무겁게 만드오.")
e.choice()
e.say(KEEPER, 0, "Whose secret will you ask for first? Choose with care: whoever you ask will know you chose them.",
      "누구의 비밀부터 묻겠소? 신중히 고르시오. 그대가 고른 이는 자신이 선택받았음을 알 테니.")
e.option("Ren's", "렌의 비밀", reward=[(FAVOR, REN, 5)])
e.say(KEEPER, 0, "The ferryman. He has carried something across the water every night for six years. Ask him what.",
      "뱃사공이라. 그는 육 년 동안 매일 밤 무언가를 물 건너로 실어 날랐소. 무엇인지 물어보시오.")
e.option("Sora's", "소라의 비밀", reward=[(FAVOR, SORA, 5)])
e.say(KEEPER, 0, "The apprentice. Ask her about the mould in the locked cupboard.", "견습생이라. 잠긴 찬장 속의 거푸집에 대해 물어보시오.")
e.option("Elias's", "엘리아스의 비밀", reward=[(FAVOR, ELIAS, 5)])
e.say(KEEPER, 0, "The archivist. Ask him why he cannot sleep. He will tell you he can. He cannot.", "기록관이라. 왜 잠들지 못하는지 물어보시오. 잘 수 있다고 하겠지만, 못 하오.")
e.option("Mina's", "미나의 비밀", reward=[(FAVOR, MINA, 5)])
e.say(KEEPER, 0, "The doctor. Ask her why her lamp never goes out. The answer is kinder than you fear.", "의사라. 왜 그녀의 등불은 꺼지지 않는지 물어보시오. 답은 그대가 두려워하는 것보다 다정하오.")
e.end_choice()
e.me("And you? What's behind the mask?", "그럼 당신은요? 가면 뒤에는 뭐가 있어요?")
e.say(KEEPER, 0, "A face, lamplighter. An old one. When the house is whole again, perhaps you will see it.",
      "얼굴이오, 등불지기. 오래된 얼굴. 집이 다시 온전해지면, 어쩌면 보게 될 것이오.")
e.bg("hall_dawn", eff=14, dur=1.5).sfx("EFFECT")
e.off(fade=True)
e.say(KEEPER, 0, "Find the pieces of the house. All of them. Then come to the top of the stairs.", "집의 조각들을 찾으시오. 모두. 그리고 계단 꼭대기로 오시오.")
e.bg("hall_dawn", eff=0)
e.n("The Keeper is gone, and on the stair where they stood lies a small square of painted wood.",
    "주인은 사라졌고, 주인이 서 있던 계단 위에 그림이 그려진 작은 나무 조각 하나가 놓여 있다.")
e.on(PIP, 2, pos=C, eff=CH_ZOOMIN, dur=0.4)
e.say(PIP, 2, "A puzzle piece! The house is a puzzle! I've lived here a hundred years and NOBODY TOLD ME.",
      "퍼즐 조각이다! 집이 퍼즐이었어! 여기서 백 년을 살았는데 아무도 말해 주지 않았어요!")
e.choice()
e.say(PIP, 0, "Where do we start looking? Pick one and I'll sniff. Spirits can sniff. Sort of.", "어디부터 찾을까요? 하나 고르면 제가 냄새를 맡을게요. 정령도 냄새 맡을 수 있어요. 대충은.")
e.option("Under the stairs", "계단 밑", reward=[(ITEM, 275, 1)])
e.say(PIP, 1, "Found one! It was under a very surprised mouse.", "찾았다! 엄청 놀란 생쥐 밑에 있었어요.")
e.option("Behind the big clock", "큰 시계 뒤", reward=[(ITEM, 200, 10)])
e.say(PIP, 0, "No piece. But someone hid gems here! Finders keepers. That's a real rule. I checked.", "조각은 없어요. 근데 누가 보석을 숨겨 놨네요! 찾은 사람이 임자. 진짜 규칙이에요. 확인했어요.")
e.end_choice()
e.bgm("1")
e.say(PIP, 1, "One piece at a time, lamplighter. That's how houses get fixed. And people.", "한 조각씩이에요, 등불지기님. 집은 그렇게 고쳐져요. 사람도요.")
reg(e, 8, 9, MAIN)

# ======================================================================= EPISODE 8
e = Episode(108, "EP08_LOW_TIDE", "Low Tide Secrets", "썰물의 비밀")
e.bg("ferry_dawn", eff=2, dur=1.5).bgm("SAD").sfx("WIND")
e.n("Low tide. The ferry sits in the mud like a sleeping animal. Ren is on deck, coiling a rope that doesn't need coiling.",
    "썰물이다. 배는 잠든 짐승처럼 갯벌에 앉아 있다. 렌이 갑판에서 감을 필요도 없는 밧줄을 감고 있다.")
e.say(REN, 0, "The Keeper sent you.", "주인이 보냈구나.")
e.me("I came on my own. The Keeper only told me where to look.", "내 발로 왔어요. 주인은 어디를 보라고만 했고요.")
e.say(REN, 3, "...There's a crate in the hold. Every night for six years, I've been told to take the dead lanterns out to sea and let them sink.",
      "...짐칸에 상자가 있어. 육 년 동안 매일 밤, 꺼진 등을 바다로 가져가 가라앉히라는 지시를 받았어.")
e.say(REN, 3, "I never sank one. Not one. They're all in there. Thousands of promises nobody kept.", "하나도 안 가라앉혔어. 하나도. 전부 저기 있어. 아무도 안 지킨 수천 개의 약속.")
e.choice()
e.say(REN, 4, "Go on. Tell me I broke the rules.", "말해 봐. 내가 규칙을 어겼다고.")
e.option("You kept them safe.", "당신은 그것들을 지킨 거예요.", reward=[(FAVOR, REN, 8)])
e.say(REN, 5, "...Nobody's ever put it like that.", "...아무도 그렇게 말해 준 적 없어.")
e.option("Why didn't you?", "왜 안 그랬어요?", reward=[(FAVOR, REN, 4)])
e.say(REN, 3, "Because someone might come back for theirs. Somebody has to wait for them.", "누군가 자기 걸 찾으러 돌아올지도 모르니까. 누군가는 기다려 줘야지.")
e.option("Open the crate", "상자를 연다", pay=(GEM, 12), reward=[(ITEM, 276, 1), (FAVOR, REN, 3)])
e.sfx("DOOR_METAL")
e.n("Inside, a thousand dead lanterns, dry and folded with care. Between them, a wooden puzzle piece painted with a harbour.",
    "안에는 정성껏 접힌 마른 등 천 개. 그 사이에 항구가 그려진 나무 퍼즐 조각이 있다.")
e.end_choice()
e.bg("clinic_dawn", eff=4, dur=1.5).bgm("PEACE")
e.off()
e.n("At the clinic, Mina is asleep in her chair. Her lamp burns beside her, bright as ever. It's the first time you've seen her rest.",
    "진료소에서 미나가 의자에 앉아 잠들어 있다. 곁의 등불은 여전히 밝다. 그녀가 쉬는 모습은 처음 본다.")
e.say(MINA, 2, "Mm? Oh. Caught me. Doctors don't sleep, you know. We... rest our eyes professionally.", "음? 아. 들켰네. 의사는 안 자요. 우린... 전문적으로 눈을 쉬게 하는 거죠.")
e.me("Why doesn't your lamp ever go out, Mina?", "미나, 왜 당신 등불은 절대 안 꺼져요?")
e.say(MINA, 3, "...Because I feed it. A little of my own light every night. So the patients have something to find their way by.",
      "...내가 먹이를 주니까요. 매일 밤 내 빛을 조금씩. 환자들이 길을 찾을 수 있도록.")
e.say(MINA, 0, "I promised the town, long ago, that the clinic light would never go out. I keep it. Even if it costs.",
      "오래전에 마을에 약속했어요. 진료소 불은 절대 꺼지지 않을 거라고. 나는 지켜요. 대가가 따르더라도.")
e.fx("fx_vignette", eff=1, dur=2.0)
e.choice()
e.say(MINA, 1, "Don't look at me like that. You'll make me feel like a patient.", "그런 눈으로 보지 마요. 내가 환자가 된 것 같잖아요.")
e.option("Let me share the load.", "그 짐을 나눠 들게요.", reward=[(FAVOR, MINA, 8)])
e.say(MINA, 5, "...Lamplighters. You're all the same. Stubborn and warm. Fine. Hold my hand for a minute.", "...등불지기들이란. 다 똑같아. 고집 세고 따뜻하고. 좋아요. 잠깐 내 손 잡아요.")
e.option("Doctor's orders: rest.", "의사 지시예요. 쉬어요.", reward=[(FAVOR, MINA, 5)])
e.say(MINA, 1, "Using my own lines on me. Cheeky. ...Ten minutes. Wake me if Ren does something stupid.", "내 대사를 나한테 쓰다니. 건방지네. ...십 분만요. 렌이 바보짓하면 깨워요.")
e.option("Brew her peppermint tea", "페퍼민트 차를 끓여 준다", pay=(GEM, 5), reward=[(FAVOR, MINA, 10)])
e.say(MINA, 5, "You remembered how I take it. I might cry, and I will deny it.", "내가 어떻게 마시는지 기억했네요. 울지도 몰라요. 물론 부인할 거지만.")
e.end_choice()
e.bgm("1").bg("harbour_dawn", eff=2, dur=2.0)
e.off()
e.n("Two promises kept at great cost. You walk back along the quay, and the lamps lean toward you as you pass.",
    "큰 대가를 치르며 지켜 온 두 개의 약속. 부두를 따라 돌아가는 동안, 등불들이 지나가는 당신 쪽으로 기운다.")
e.voice(PIP, "Two down! Two to go. And honestly? Those two are the worst at talking.", "둘 끝! 둘 남았어요. 솔직히? 남은 둘이 말하는 데는 제일 서툴러요.", chip=PIP)
reg(e, 9, 10, MAIN)

# ======================================================================= EPISODE 9
e = Episode(109, "EP09_WHOM_TO_TRUST", "Whom to Trust", "누구를 믿을까")
e.bg("workshop_dawn", eff=2, dur=1.0).bgm("SAD").sfx("KEY")
e.n("Sora's workshop. A cupboard you've never seen open stands open. Inside, a lantern mould in two clean halves.",
    "소라의 작업실. 한 번도 열린 걸 본 적 없는 찬장이 열려 있다. 안에는 깔끔하게 두 동강 난 등불 거푸집이 있다.")
e.say(SORA, 3, "That's the Heartlight mould. The master made it. I broke it. The night the lights started going out.",
      "그게 심장등 거푸집이야. 스승님이 만드신 거야. 내가 깨뜨렸어. 불이 꺼지기 시작한 날 밤에.")
e.say(SORA, 3, "I wanted to make a better one. Brighter. I promised my master I'd never touch it, and I did, and...",
      "더 좋은 걸 만들고 싶었어. 더 밝은 걸. 스승님께 절대 손대지 않겠다고 약속했는데, 손을 댔고, 그래서...")
e.choice()
e.say(SORA, 4, "Everyone's going to hate me. Say something. Please.", "다들 날 미워할 거야. 뭐라도 말해 줘. 제발.")
e.option("We'll fix it together.", "같이 고치자.", reward=[(FAVOR, SORA, 8)])
e.say(SORA, 5, "...Together? Okay. Okay. I can do together.", "...같이? 좋아. 좋아. 같이는 할 수 있어.")
e.option("You were trying to help.", "도우려고 한 거잖아.", reward=[(FAVOR, SORA, 5)])
e.say(SORA, 3, "Trying isn't the same as helping. ...But thank you.", "도우려고 한 거랑 도운 건 다르잖아. ...그래도 고마워.")
e.end_choice()
e.bg("archive_dawn", eff=4, dur=1.5).bgm("SOI")
e.n("In the archive, Elias is writing. He has been writing since the festival. His hand shakes.",
    "기록실에서 엘리아스가 글을 쓰고 있다. 축제 이후로 계속 쓰고 있었다. 손이 떨린다.")
e.say(ELIAS, 3, "If I sleep, the records fade. Every name, every promise. The house made me its memory. That was the bargain.",
      "제가 잠들면 기록이 희미해져요. 모든 이름, 모든 약속이. 집이 저를 기억으로 삼았죠. 그게 거래였어요.")
e.say(ELIAS, 0, "And I know the Keeper's name. I have always known it. I promised never to say it.", "그리고 저는 주인님의 이름을 알아요. 늘 알고 있었죠. 절대 말하지 않겠다고 약속했어요.")
e.me("Elias, when did you last sleep?", "엘리아스, 마지막으로 잔 게 언제예요?")
e.say(ELIAS, 3, "The night before the house hired me. Forty-one years ago. I was seven, and I had a cat.", "집이 저를 고용하기 전날 밤이요. 사십일 년 전이죠. 일곱 살이었고, 고양이가 있었어요.")
e.say(ELIAS, 1, "Her name was Index. You may laugh.", "이름이 색인이었어요. 웃으셔도 돼요.")
e.choice()
e.voice(PIP, "Sora broke a promise to fix things. Elias kept one that's breaking him. Who do you trust with the Heartlight?",
        "소라는 뭔가를 고치려다 약속을 깼고, 엘리아스는 자신을 무너뜨리는 약속을 지키고 있어요. 심장등을 누구에게 맡길래요?", chip=PIP)
e.option("Trust Sora to remake the mould", "소라에게 거푸집을 다시 만들게 한다", reward=[(FAVOR, SORA, 10)])
e.say(ELIAS, 1, "A sound choice. She has the best hands in Brinehollow. Don't tell her I said so.", "현명한 선택이에요. 브라인할로에서 손재주가 제일 좋은 사람이죠. 제가 그랬다고는 말하지 마세요.")
e.option("Trust Elias to tell the Keeper's name", "엘리아스에게 주인의 이름을 말하게 한다", reward=[(FAVOR, ELIAS, 10)])
e.say(ELIAS, 5, "Then I will tell it to you, when the time comes. Only you.", "그럼 때가 되면 당신에게 말할게요. 당신에게만.")
e.option("Trust them both", "둘 다 믿는다", reward=[(ITEM, 272, 1), (FAVOR, SORA, 3), (FAVOR, ELIAS, 3)])
e.n("In your pocket, next to the lamp oil, a wooden piece you don't remember picking up. It fits the others perfectly.",
    "주머니 속 등유 옆에, 주운 기억이 없는 나무 조각이 있다. 다른 조각들과 꼭 맞는다.")
e.end_choice()
e.bg("hall_dawn", eff=2, dur=1.5)
e.off()
e.say(REN, 0, "So. Four secrets, and the Keeper's. What now, lamplighter?", "그래서. 비밀 넷에 주인 것까지. 이제 어떡할래, 등불지기?", pos=L)
e.say(MINA, 1, "Now we do the thing lamplighters do. We light something.", "이제 등불지기들이 하는 일을 하는 거죠. 뭔가에 불을 붙이는 거.", pos=R)
e.say(SORA, 1, "Tomorrow night. The roof. All of us.", "내일 밤. 지붕. 다 같이.")
e.bgm("1")
e.say(ELIAS, 0, "I will bring the ledger. Whatever happens, it should be written down.", "대장을 가져갈게요. 무슨 일이 일어나든 기록되어야 하니까요.", pos=R)
reg(e, 11, 12, MAIN)

# ======================================================================= EPISODE 10
e = Episode(110, "EP10_HEARTLIGHT", "The Heartlight", "심장등")
e.bg("rooftops_night", eff=2, dur=1.5).bgm("CLIMAX").sfx("WIND").fx("fx_snow", eff=2, dur=1.5)
e.n("The last night. Snow, which never falls in Brinehollow, is falling. The Heartlight is barely an ember.",
    "마지막 밤. 브라인할로에 결코 내리지 않는 눈이 내린다. 심장등은 겨우 불씨만 남았다.")
e.fx("fx_snow")
e.say(REN, 4, "Gloom. Hundreds of them. Coming up from the water.", "그름이야. 수백 마리. 물에서 올라오고 있어.", pos=L)
e.fx("fx_snow", eff=21, dur=1.5).sfx("ROAR").vib()
e.say(SORA, 2, "They're cold! They want the last of the light!", "추워서 그래! 마지막 빛을 원하는 거야!", pos=R)
e.fx("fx_snow")
e.say(MINA, 0, "Nobody panic. Pip, that means you.", "다들 당황하지 마요. 핍, 너 말하는 거야.")
e.voice(PIP, "I'm not panicking! I'm vibrating with courage!", "당황 안 했어요! 용기로 떨고 있는 거예요!", chip=PIP)
e.choice(time_limit=10)
e.say(ELIAS, 0, "The crate of lanterns Ren kept. The promises. If we light them, the Heartlight can take them back.",
      "렌이 간직한 등 상자요. 그 약속들. 불을 붙이면 심장등이 되찾을 수 있어요.")
e.option("Light the kept lanterns", "간직한 등에 불을 붙인다", reward=[(FAVOR, REN, 6), (FAVOR, ELIAS, 4)])
e.say(REN, 5, "Six years of waiting. Finally.", "육 년을 기다렸어. 드디어.", pos=L)
e.option("Give your own light, like Mina", "미나처럼 자신의 빛을 준다", reward=[(FAVOR, MINA, 8)])
e.say(MINA, 4, "Not all of it, you idiot. Half. We'll do half each.", "다는 말고, 이 바보야. 반만. 반씩 하자.")
e.option("Set the new mould Sora made", "소라가 만든 새 거푸집을 끼운다", pay=(GEM, 20), reward=[(FAVOR, SORA, 8), (ITEM, 406, 1)])
e.say(SORA, 1, "It fits! It fits! I didn't measure it three times, I measured it eleven times!", "맞는다! 맞아! 세 번 잰 게 아니라 열한 번 쟀다고!", pos=R)
e.end_choice()
e.fx("", eff=7).sfx("EFFECT")
e.ill("cut_6", typ=CUTSCENE, eff=12, dur=2.0, val=1.5)
e.n("The Heartlight roars up white. Light pours down the hill, street by street, into every lamp in Brinehollow.",
    "심장등이 하얗게 치솟는다. 빛이 언덕을 따라 거리마다 쏟아져 내려 브라인할로의 모든 등불을 채운다.")
e.ill("cut_6", typ=CUTSCENE)
e.n("The gloom stop. One by one they drink the warm light, and one by one they turn into moths of pale gold and fly away.",
    "그름들이 멈춘다. 하나씩 따뜻한 빛을 마시고, 하나씩 옅은 금빛 나방이 되어 날아간다.")
e.ill_off()
e.fx("fx_snow", eff=1, dur=2.0).bg("rooftops_night", eff=3, dur=2.0).bgm("EDEN")
e.off()
e.n("The snow stops. The wind stops. For a moment the whole town holds its breath.", "눈이 멎는다. 바람도 멎는다. 잠시 마을 전체가 숨을 죽인다.", kind=NOBOX)
e.bg("rooftops_dawn", eff=2, dur=2.0)
e.say(ELIAS, 1, "It's white again. Pure white. I can read by it. I can... I think I could sleep by it.", "다시 하얘졌어요. 새하얘요. 이 빛으로 책을 읽을 수 있어요. 이 빛이라면... 잠들 수 있을 것 같아요.")
e.choice()
e.say(KEEPER, 0, "Lamplighter. The house is lit. Now it asks you one thing more: whom will you stand beside when morning comes?",
      "등불지기. 집에 불이 켜졌소. 이제 집은 한 가지만 더 묻소. 아침이 오면 누구 곁에 서겠소?")
e.option("Beside Ren", "렌의 곁에", reward=[(FAVOR, REN, 5)])
e.say(REN, 5, "...Good answer.", "...좋은 대답이네.", pos=L)
e.option("Beside Sora", "소라의 곁에", reward=[(FAVOR, SORA, 5)])
e.say(SORA, 1, "Yes! Best answer!", "좋아! 최고의 대답!", pos=R)
e.option("Beside Elias", "엘리아스의 곁에", reward=[(FAVOR, ELIAS, 5)])
e.say(ELIAS, 5, "I'll write it down. In ink.", "적어 둘게요. 잉크로.")
e.option("Beside Mina", "미나의 곁에", reward=[(FAVOR, MINA, 5)])
e.say(MINA, 1, "Smart. I'm the one with the tea.", "똑똑하네요. 차는 내가 갖고 있거든요.")
e.end_choice()
e.bgm("1")
e.say(KEEPER, 0, "Then go, and see what morning makes of you.", "그럼 가시오. 아침이 그대를 어떻게 만드는지 보시오.")
reg(e, 12, 13, MAIN)
