"""The six endings at scene 13: normal, one per love interest, and the Keeper's hidden ending."""
from vn import *  # noqa: F401,F403
from story import reg, ENDING, HIDDEN, IF_FAVOR, IF_PUZZLE

ENDING_FAVOR = 30

# ======================================================================= normal
e = Episode(131, "END_NORMAL", "The Lamplighter", "등불지기")
e.bg("harbour_dawn", eff=2, dur=2.0).bgm("PEACE").sfx("BELL")
e.n("Morning comes to Brinehollow, and for the first time in years, nobody has to relight a single lamp.",
    "브라인할로에 아침이 온다. 몇 년 만에 처음으로, 누구도 등불을 다시 켤 필요가 없다.")
e.say(REN, 0, "The ferry's running on time. Not that it ever wasn't.", "배가 제시간에 다녀. 늦은 적은 없었지만.", pos=L)
e.say(SORA, 1, "I've got orders for forty new lanterns! Forty! I'm going to need an apprentice. Do apprentices get apprentices?",
      "새 등불 주문이 마흔 개야! 마흔 개! 견습생이 필요하겠어. 견습생도 견습생을 둘 수 있나?", pos=R)
e.say(MINA, 1, "No patients this morning. None. I don't know what to do with my hands.", "오늘 아침엔 환자가 없어요. 한 명도요. 손을 어디 둬야 할지 모르겠네.")
e.say(ELIAS, 5, "I slept four hours. I have written a small essay about it.", "네 시간 잤어요. 그것에 관한 짧은 수필을 썼죠.")
e.choice()
e.voice(PIP, "So, lamplighter. The Keeper says the job is yours for as long as you want it. Do you want it?",
        "그래서, 등불지기님. 주인님이 원하는 만큼 이 일을 맡아도 된대요. 할래요?", chip=PIP)
e.option("For as long as the lamps need me.", "등불이 날 필요로 하는 동안은.", reward=[(FAVOR, REN, 2), (FAVOR, SORA, 2), (FAVOR, ELIAS, 2), (FAVOR, MINA, 2)])
e.voice(PIP, "Then that's forever. Lamps are needy. I should know; I am one.", "그럼 영원이네요. 등불은 손이 많이 가거든요. 제가 알죠. 저도 등불이니까.", chip=PIP)
e.option("One more night, and then we'll see.", "하룻밤 더, 그다음은 그때 생각할래.", reward=[(ITEM, 200, 10)])
e.voice(PIP, "One more night. And one after that. That's how it starts.", "하룻밤 더. 그리고 그다음 밤도. 다 그렇게 시작해요.", chip=PIP)
e.end_choice()
e.off()
e.ill("ending_normal", eff=2, dur=2.0)
e.n("That evening, the whole house gathers on the roof to watch the Heartlight wake. It is white and warm and steady.",
    "그날 저녁, 집의 모두가 지붕에 모여 심장등이 깨어나는 것을 지켜본다. 하얗고, 따뜻하고, 한결같다.")
e.n("Below, the lamps of Brinehollow come on in crooked rows, street by street, like a town remembering how to breathe.",
    "아래에서 브라인할로의 등불이 거리마다 삐뚤빼뚤한 줄을 지어 켜진다. 숨 쉬는 법을 기억해 낸 마을처럼.")
e.voice(KEEPER, "Well done, lamplighter. The house is whole, and it is yours to tend.", "잘했소, 등불지기. 집은 온전해졌고, 이제 그대가 돌볼 집이오.", kind=CENTER)
e.choice()
e.voice(KEEPER, "Before you go to your lamps: is there anything you would ask of me?", "등불을 돌보러 가기 전에, 내게 청할 것이 있소?", kind=CENTER)
e.option("Will I ever see your face?", "당신 얼굴을 볼 수 있을까요?", reward=[(ITEM, 277, 1)])
e.voice(KEEPER, "When every piece of the house is found. Not before. Keep looking.", "집의 조각을 모두 찾으면. 그 전엔 아니오. 계속 찾으시오.", kind=CENTER)
e.option("Nothing. I have everything I need.", "없어요. 필요한 건 다 있어요.", reward=[(ITEM, 201, 2)])
e.voice(KEEPER, "Then you are wiser than I was at your age. Or any age.", "그렇다면 그대는 그 나이의 나보다 현명하오. 아니, 어느 나이의 나보다도.", kind=CENTER)
e.end_choice()
e.ill("ending_normal")
e.n("You pick up your lamp. Somewhere below, the last ferry sounds its horn, right on time.",
    "당신은 등불을 든다. 저 아래 어딘가에서 마지막 배가 정확한 시간에 뱃고동을 울린다.")
e.ill_off()
e.bgm("1").bg("black", eff=1, dur=2.0)
e.n("[FFC857]The Lamplighter[-]. The end.", "[FFC857]등불지기[-]. 끝.", kind=NOBOX)
e.n("But a house this old has more than one morning in it.", "하지만 이렇게 오래된 집에는 아침이 하나만 있는 게 아니다.", kind=NOBOX, auto=True)
reg(e, 13, 0, ENDING)


def ending(index, file, title, ch, build):
    e = Episode(index, file, *title)
    build(e)
    reg(e, 13, 0, ENDING, ifs=[(IF_FAVOR, ch, ENDING_FAVOR)])


def end_ren(e):
    e.bg("ferry_dawn", eff=2, dur=2.0).bgm("ROMANCE").sfx("WIND")
    e.n("The morning after the Heartlight wakes, Ren doesn't take the ferry out. He waits at the pier instead, with two cups of coffee.",
        "심장등이 깨어난 다음 날 아침, 렌은 배를 몰고 나가지 않는다. 대신 커피 두 잔을 들고 부두에서 기다린다.")
    e.say(REN, 0, "The crate's empty. Every kept lantern went home last night. First time in six years I've got nothing to carry.",
          "상자가 비었어. 간직했던 등이 어젯밤 전부 집으로 돌아갔거든. 육 년 만에 처음으로 실어 나를 게 없어.")
    e.say(REN, 5, "I don't know what to do with my hands. So. Coffee.", "손을 어떻게 해야 할지 모르겠어. 그래서. 커피.")
    e.choice()
    e.say(REN, 0, "The mainland ferry leaves at noon. My sister's been asking me to visit for six years. ...Come with me?",
          "본토행 배가 정오에 떠나. 누나가 육 년째 놀러 오라고 했거든. ...같이 갈래?")
    e.option("I'd love to.", "좋아요.", reward=[(FAVOR, REN, 10)])
    e.say(REN, 1, "Good. She'll ask a hundred questions. Answer none of them.", "좋아. 누나가 질문 백 개쯤 할 거야. 하나도 대답하지 마.")
    e.option("Only if you let me steer.", "내가 키를 잡게 해 주면요.", reward=[(FAVOR, REN, 8)])
    e.say(REN, 4, "...Fine. Under supervision. Heavy supervision.", "...알았어. 감독하에. 아주 철저한 감독하에.")
    e.end_choice()
    e.off()
    e.ill("ending_2", eff=2, dur=2.0)
    e.n("At noon, the ferry pulls away from Brinehollow with two people at the wheel.", "정오, 배가 키를 잡은 두 사람을 태우고 브라인할로를 떠난다.")
    e.voice(REN, "I made the Keeper a promise, once. To row the last ferry every night, whatever came.", "옛날에 주인한테 약속했어. 무슨 일이 있어도 매일 밤 마지막 배를 몰겠다고.")
    e.voice(REN, "I'd like to make a new one. To you.", "새로운 약속을 하고 싶어. 너한테.")
    e.choice()
    e.voice(REN, "Whatever comes, I'll come back for you. Every night. That's the promise. ...Say something.", "무슨 일이 있어도 너한테 돌아올게. 매일 밤. 그게 약속이야. ...뭐라도 말해.")
    e.option("Then I'll always wait at the pier.", "그럼 난 언제나 부두에서 기다릴게요.", reward=[(FAVOR, REN, 10)])
    e.voice(REN, "...Good. That's good. I'll never be late.", "...좋아. 그거 좋네. 절대 안 늦을게.")
    e.option("Take me with you instead.", "차라리 나를 데려가요.", reward=[(FAVOR, REN, 10)])
    e.voice(REN, "Every crossing. Deal. You menace.", "건널 때마다. 약속이야. 이 골칫덩이.")
    e.end_choice()
    e.ill("ending_2")
    e.n("The compass in his pocket finally settles. It points, steadily, at you.", "그의 주머니 속 나침반이 마침내 멈춘다. 흔들림 없이, 당신을 가리킨다.")
    e.ill_off()
    e.bgm("1").bg("black", eff=1, dur=2.0)
    e.n("[FFC857]The Ferryman's Promise[-]. The end.", "[FFC857]뱃사공의 약속[-]. 끝.", kind=NOBOX)


def end_sora(e):
    e.bg("workshop_dawn", eff=2, dur=2.0).bgm("ROMANCE").sfx("EFFECT")
    e.say(SORA, 1, "It's official! The Keeper made me a master lantern-maker! Me! The one who set the ceiling on fire!",
          "공식이야! 주인님이 날 정식 등불 장인으로 임명했어! 내가! 천장에 불낸 그 사람이!")
    e.say(SORA, 5, "And the first thing a master does is make a lantern of her own design. I need a partner. You.",
          "그리고 장인이 제일 먼저 하는 일은 자기만의 등불을 만드는 거래. 파트너가 필요해. 너.")
    e.choice()
    e.say(SORA, 0, "What should it be? Something for the festival? Something for the harbour? Something just for us?",
          "뭘 만들까? 축제용? 항구용? 아니면 우리만을 위한 거?")
    e.option("Something just for us.", "우리만을 위한 거.", reward=[(FAVOR, SORA, 10)])
    e.say(SORA, 5, "Just for us. Okay. Okay, I'm blushing, stop looking.", "우리만을 위한 거. 좋아. 좋아, 나 얼굴 빨개졌어, 보지 마.")
    e.option("Something the whole town can see.", "마을 전체가 볼 수 있는 거.", reward=[(FAVOR, SORA, 8)])
    e.say(SORA, 1, "Huge! Enormous! The biggest lantern Brinehollow has ever seen! Ren's going to hate it!", "거대하게! 어마어마하게! 브라인할로 역사상 제일 큰 등으로! 렌이 질색할 거야!")
    e.end_choice()
    e.off()
    e.ill("ending_3", eff=17, dur=1.5)
    e.n("It takes a month, three small fires and one medium one. On festival night it rises from the roof, amber and green, lopsided and glorious.",
        "한 달, 작은 불 세 번, 그리고 중간 크기 불 한 번이 걸린다. 축제 날 밤, 그것이 지붕에서 떠오른다. 호박색과 초록빛, 삐뚤고 찬란하게.")
    e.voice(SORA, "My master told me every lantern holds a little of whoever made it. This one's all of us. Mostly you.", "스승님이 모든 등불엔 만든 사람이 조금씩 담긴다고 했어. 이건 우리 전부야. 대부분은 너고.")
    e.choice()
    e.voice(SORA, "I broke a promise once, and the lights went out. So here's a new one, and I'm never breaking it.", "난 한 번 약속을 깼고, 불이 꺼졌어. 그러니까 새로 약속할게. 이건 절대 안 깰 거야.")
    e.option("What is it?", "뭔데?", reward=[(FAVOR, SORA, 10)])
    e.voice(SORA, "Every lantern I ever make, I'll make with you. Even the ones that catch fire.", "내가 만드는 모든 등불은 너랑 같이 만들 거야. 불붙는 것까지도.")
    e.option("I'll promise you one back.", "나도 하나 약속할게.", reward=[(FAVOR, SORA, 10)])
    e.voice(SORA, "You will? Then promise to stay. That's all. Just stay.", "진짜? 그럼 떠나지 않겠다고 약속해. 그게 다야. 그냥 곁에 있어.")
    e.end_choice()
    e.ill("ending_3")
    e.n("Far above the harbour, your lantern climbs higher than all the others, exactly as she said it would.",
        "항구 저 높이, 당신들의 등이 다른 모든 등보다 높이 오른다. 그녀가 말했던 그대로.")
    e.ill_off()
    e.bgm("1").bg("black", eff=1, dur=2.0)
    e.n("[FFC857]A Light of Our Own[-]. The end.", "[FFC857]우리만의 불빛[-]. 끝.", kind=NOBOX)


def end_elias(e):
    e.bg("archive_dawn", eff=2, dur=2.0).bgm("ROMANCE").sfx("PAPER")
    e.n("Elias sleeps now, every night, and wakes every morning surprised that the archive is still there.",
        "엘리아스는 이제 매일 밤 잠들고, 매일 아침 기록실이 그대로 있다는 데 놀라며 깬다.")
    e.say(ELIAS, 1, "The records remember themselves, it turns out. They only needed someone to stop being afraid of forgetting.",
          "알고 보니 기록은 스스로 기억하더군요. 잊는 걸 두려워하지 않을 누군가가 필요했을 뿐이에요.")
    e.say(ELIAS, 5, "I have a favour to ask. There's a page in the founding ledger that has always been blank.", "부탁이 하나 있어요. 창립 대장에 늘 비어 있던 페이지가 하나 있어요.")
    e.choice()
    e.say(ELIAS, 0, "I'd like us to write it. Together. What should the first line be?", "그걸 우리가 함께 쓰고 싶어요. 첫 줄은 뭐가 좋을까요?")
    e.option("'The lamplighter stayed.'", "'등불지기는 머물렀다.'", reward=[(FAVOR, ELIAS, 10)])
    e.say(ELIAS, 5, "'The lamplighter stayed.' ...Yes. That's the one.", "'등불지기는 머물렀다.' ...네. 바로 그거예요.")
    e.option("'And the archivist slept.'", "'그리고 기록관은 잠들었다.'", reward=[(FAVOR, ELIAS, 8)])
    e.say(ELIAS, 1, "You're teasing me. I'll allow it. In ink.", "놀리시는군요. 허락할게요. 잉크로요.")
    e.end_choice()
    e.off()
    e.ill("ending_4", eff=4, dur=2.0)
    e.n("You write side by side by a single candle, and this time he reads every word you write, and blinks, and smiles.",
        "촛불 하나 옆에서 나란히 글을 쓴다. 이번에는 그가 당신이 쓰는 모든 글자를 읽고, 눈을 깜빡이고, 미소 짓는다.")
    e.voice(ELIAS, "For forty-one years I kept a promise that was hollowing me out. I'd like to keep a better one now.", "사십일 년 동안 저를 갉아먹는 약속을 지켰어요. 이제는 더 나은 약속을 지키고 싶어요.")
    e.choice()
    e.voice(ELIAS, "I promise to remember you. Not because the house asks me to. Because I want to. Will you let me?", "당신을 기억하겠다고 약속해요. 집이 시켜서가 아니라, 제가 원해서요. 그래도 될까요?")
    e.option("Only if I can remember you too.", "나도 당신을 기억해도 된다면요.", reward=[(FAVOR, ELIAS, 10)])
    e.voice(ELIAS, "Then we'll be each other's archive. I like that very much.", "그럼 우리는 서로의 기록실이 되겠네요. 그게 정말 좋아요.")
    e.option("Write it down first.", "먼저 적어 둬요.", reward=[(FAVOR, ELIAS, 10)])
    e.voice(ELIAS, "Already done. Page one. Line two. Right under yours.", "이미 했어요. 첫 페이지. 두 번째 줄. 당신 줄 바로 밑에요.")
    e.end_choice()
    e.ill("ending_4")
    e.n("The unwritten page is unwritten no longer. It glows, faintly, whenever either of you opens it.",
        "쓰이지 않은 페이지는 더 이상 비어 있지 않다. 둘 중 누가 펼쳐도 희미하게 빛난다.")
    e.ill_off()
    e.bgm("1").bg("black", eff=1, dur=2.0)
    e.n("[FFC857]The Unwritten Page[-]. The end.", "[FFC857]쓰이지 않은 페이지[-]. 끝.", kind=NOBOX)


def end_mina(e):
    e.bg("clinic_dawn", eff=2, dur=2.0).bgm("ROMANCE").sfx("DOOR_SLOW")
    e.n("The clinic lamp burns on its own now. It doesn't need Mina's light any more. It turns out it never needed all of it.",
        "진료소 등불은 이제 스스로 탄다. 더 이상 미나의 빛이 필요 없다. 애초에 그렇게 다 필요한 것도 아니었다.")
    e.say(MINA, 1, "I took a day off. An entire day. Ren thinks I'm dying. I told him I'm resting, and he thinks that's worse.",
          "하루 쉬었어요. 하루를 통째로. 렌은 내가 죽어 가는 줄 알아요. 쉬는 거라고 했더니 그게 더 나쁘대요.")
    e.say(MINA, 5, "I'd like to spend the next one with you. Somewhere that isn't a clinic.", "다음 휴일은 당신이랑 보내고 싶어요. 진료소가 아닌 어딘가에서.")
    e.choice()
    e.say(MINA, 0, "Where shall we go, then? You choose. I've forgotten how to choose things that aren't medicine.", "그럼 어디로 갈까요? 당신이 골라요. 약 말고 다른 걸 고르는 법을 잊어버렸거든요.")
    e.option("The festival street at dawn", "새벽의 축제 거리", reward=[(FAVOR, MINA, 10)])
    e.say(MINA, 1, "Empty and quiet and full of leftover lanterns. Perfect.", "텅 비고 조용하고 남은 등불로 가득하겠네요. 완벽해요.")
    e.option("The end of the pier, with tea", "차를 들고 부두 끝으로", reward=[(FAVOR, MINA, 8), (ITEM, 226, 1)])
    e.say(MINA, 5, "My favourite place. You remembered. Of course you did.", "내가 제일 좋아하는 곳. 기억했네요. 당연히 그랬겠죠.")
    e.end_choice()
    e.off()
    e.ill("ending_5", eff=2, dur=2.0)
    e.n("You walk with her in the early light, and for once nobody needs her, and she laughs at everything.",
        "이른 빛 속을 그녀와 함께 걷는다. 이번만큼은 아무도 그녀를 필요로 하지 않고, 그녀는 모든 것에 웃는다.")
    e.voice(MINA, "I promised the town its light would never go out. I kept it. Now I'd like to promise something smaller.", "마을에 불빛이 절대 꺼지지 않을 거라고 약속했고, 지켰어요. 이제는 좀 더 작은 걸 약속하고 싶어요.")
    e.choice()
    e.voice(MINA, "Morning rounds. Every day. With you. That's the promise. ...Too small?", "아침 회진. 매일. 당신이랑. 그게 약속이에요. ...너무 작나요?")
    e.option("It's the biggest promise I've ever heard.", "들어 본 약속 중에 제일 커요.", reward=[(FAVOR, MINA, 10)])
    e.voice(MINA, "Smooth. Very smooth. Prescription: more of that, daily.", "능숙하네요. 아주 능숙해. 처방: 그런 말, 매일.")
    e.option("Add breakfast and it's a deal.", "아침밥까지 더하면 약속할게요.", reward=[(FAVOR, MINA, 10)])
    e.voice(MINA, "Breakfast included. Doctor's orders. Forever.", "아침밥 포함. 의사 지시예요. 영원히.")
    e.end_choice()
    e.ill("ending_5")
    e.n("Behind you, the clinic lamp burns bright and steady, waiting for the two of you to come home.",
        "등 뒤에서 진료소 등불이 밝고 꾸준하게 타오르며, 둘이 돌아오기를 기다린다.")
    e.ill_off()
    e.bgm("1").bg("black", eff=1, dur=2.0)
    e.n("[FFC857]Morning Rounds[-]. The end.", "[FFC857]아침 회진[-]. 끝.", kind=NOBOX)


ending(132, "END_REN", ("The Ferryman's Promise", "뱃사공의 약속"), 2, end_ren)
ending(133, "END_SORA", ("A Light of Our Own", "우리만의 불빛"), 3, end_sora)
ending(134, "END_ELIAS", ("The Unwritten Page", "쓰이지 않은 페이지"), 4, end_elias)
ending(135, "END_MINA", ("Morning Rounds", "아침 회진"), 5, end_mina)

# ======================================================================= hidden
e = Episode(136, "END_HIDDEN", "Behind the Mask", "가면 뒤에서")
e.bg("hall_night", eff=2, dur=2.0).bgm("DEIN").sfx("DOOR_SLOW")
e.n("With the last piece in your hand, you climb the stairs to the very top of the house, where no one goes.",
    "마지막 조각을 손에 쥐고, 아무도 가지 않는 집 맨 꼭대기로 계단을 오른다.")
e.say(KEEPER, 0, "You found them all. Every piece of the house. I did not think anyone would.", "모두 찾았구려. 집의 모든 조각을. 누가 해낼 거라곤 생각지 않았소.")
e.ill("Puzzle", eff=13, dur=1.5)
e.n("The nine pieces slot together in your hands: a painting of the Lantern House on the night it was built, and a young lantern-maker on its steps.",
    "아홉 조각이 손 안에서 맞춰진다. 지어지던 날 밤의 등불의 집 그림, 그리고 그 계단 위의 젊은 등불 장인.")
e.ill_off()
e.say(KEEPER, 0, "Aurel. That was my name, before I became the house's keeper. I built the Heartlight. I promised to tend it forever.",
      "오렐. 집의 주인이 되기 전 내 이름이었소. 나는 심장등을 만들었고, 영원히 돌보겠다고 약속했소.")
e.say(KEEPER, 0, "Forever is heavy. I hid behind a mask so no one would see how tired I had become.", "영원은 무겁소. 내가 얼마나 지쳤는지 아무도 보지 못하도록 가면 뒤에 숨었지.")
e.choice()
e.say(KEEPER, 0, "Will you look, lamplighter? Not everyone wants to see what is behind a mask.", "보겠소, 등불지기? 가면 뒤를 보고 싶어 하는 이가 모두는 아니오.")
e.option("I'll look.", "볼게요.", reward=[(FAVOR, REN, 3), (FAVOR, SORA, 3), (FAVOR, ELIAS, 3), (FAVOR, MINA, 3)])
e.say(KEEPER, 0, "Then look.", "그럼 보시오.")
e.option("Only if you want me to.", "당신이 원할 때만요.", reward=[(ITEM, 200, 20)])
e.say(KEEPER, 0, "I want you to. That is the surprise of it.", "원하오. 그게 놀라운 점이오.")
e.end_choice()
e.off()
e.fx("", eff=7).sfx("EFFECT")
e.ill("illust_6_1", eff=3, dur=2.0)
e.n("The mask comes away. Beneath it is an old, kind face, lined like a well-read page, with eyes the colour of lantern light.",
    "가면이 벗겨진다. 그 아래에는 많이 읽힌 책장처럼 주름진, 늙고 다정한 얼굴이 있다. 눈동자는 등불 빛깔이다.")
e.ill("illust_6_1", eff=0)
e.voice(KEEPER, "The ledger wrote your name forty-one years ago because I asked it to find someone who could carry the light without being crushed by it.",
        "사십일 년 전 대장이 그대 이름을 적은 건, 빛에 짓눌리지 않고 그것을 짊어질 이를 찾아 달라고 내가 부탁했기 때문이오.")
e.voice(KEEPER, "Someone who would share it. Ren's patience, Sora's daring, Elias's memory, Mina's mercy. You gathered them all.",
        "그 빛을 나눌 이를. 렌의 인내, 소라의 대담함, 엘리아스의 기억, 미나의 자비. 그대는 그것을 모두 모았소.")
e.choice()
e.voice(KEEPER, "I would like to rest now. Truly rest. Will you keep the house, Keeper?", "이제 쉬고 싶소. 정말로 쉬고 싶소. 이 집을 지켜 주겠소, 주인이여?")
e.option("I'll keep it. With all of them.", "지킬게요. 모두와 함께.", reward=[(ITEM, 406, 1)])
e.voice(KEEPER, "With all of them. Yes. That is how it should have been from the start.", "모두와 함께. 그렇지. 처음부터 그랬어야 했소.")
e.option("Stay. We'll share it with you, too.", "머물러요. 당신과도 나눌게요.", reward=[(ITEM, 201, 3)])
e.voice(KEEPER, "Stay? ...An old lantern-maker in a house full of friends. I had forgotten that was allowed.", "머물라고? ...친구들로 가득한 집의 늙은 등불 장인이라. 그래도 된다는 걸 잊고 있었소.")
e.end_choice()
e.ill("illust_6_2", eff=2, dur=2.0)
e.bgm("EDEN")
e.n("On the roof, the whole house is waiting: Ren with the coffee, Sora with a new lantern, Elias with the ledger, Mina with the tea, and Pip, glowing brighter than he ever has.",
    "지붕 위에서 집의 모두가 기다리고 있다. 커피를 든 렌, 새 등불을 든 소라, 대장을 든 엘리아스, 차를 든 미나, 그리고 그 어느 때보다 밝게 빛나는 핍.")
e.voice(PIP, "A new Keeper! I'm going to need a new job description. I'll write it myself.", "새 주인님이다! 새 업무 설명서가 필요하겠어요. 제가 직접 쓸게요.", chip=PIP)
e.ill("ending_hidden", eff=2, dur=2.0)
e.n("The Heartlight burns white over Brinehollow, fed by kept promises, tended by many hands. It will not go out again.",
    "심장등이 브라인할로 위에서 하얗게 타오른다. 지켜진 약속을 먹고, 여러 손에 돌봐지며. 다시는 꺼지지 않을 것이다.")
e.ill("ending_hidden")
e.voice(KEEPER, "Goodnight, Keeper. Goodnight, lamplighter. They are the same thing, in the end.", "잘 자시오, 주인이여. 잘 자시오, 등불지기. 결국엔 같은 것이니.", kind=CENTER)
e.ill_off()
e.bgm("1").bg("black", eff=1, dur=2.0)
e.n("[FFC857]Behind the Mask[-]. The end.", "[FFC857]가면 뒤에서[-]. 끝.", kind=NOBOX)
reg(e, 13, 0, HIDDEN, ifs=[(IF_PUZZLE, 0, 0)])
