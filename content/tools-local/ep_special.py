"""Special nights: one per love interest at scene 4 (night 1) and scene 10 (night 2)."""
from vn import *  # noqa: F401,F403
from story import reg, SPECIAL, IF_CHARACTER

NIGHT1_PRICE = (TICKET, 1)
NIGHT2_PRICE = (GEM, 20)


def special(index, file, title, ch, scene, price, build):
    e = Episode(index, file, *title)
    build(e)
    reg(e, scene, scene + 1, SPECIAL, pay=price, ifs=[(IF_CHARACTER, ch, 0)])


# ----------------------------------------------------------------------------- Ren
def ren1(e):
    e.bg("ferry_night", eff=2, dur=1.5).bgm("ROMANCE_MOOD").sfx("WIND")
    e.n("Ren lets you ride the last ferry out and back, just the two of you and the engine's low grumble.",
        "렌이 마지막 배에 태워 준다. 나갔다 돌아오는 길, 둘뿐이고 엔진만 낮게 투덜거린다.")
    e.say(REN, 0, "You wanted to see what I do all night. This is it. Water. More water. Occasionally a gull with opinions.",
          "내가 밤새 뭘 하는지 보고 싶다며. 이게 다야. 물. 더 많은 물. 가끔 할 말 많은 갈매기.")
    e.me("It's peaceful.", "평화롭네요.")
    e.say(REN, 1, "It is. I don't usually have anyone to say that to.", "그렇지. 보통은 그런 말 할 사람이 없어서.")
    e.choice()
    e.say(REN, 0, "Want to steer? Don't look so scared. I'll be right behind you.", "키 잡아 볼래? 그렇게 겁먹지 마. 바로 뒤에 있을게.")
    e.option("Take the wheel", "키를 잡는다", reward=[(FAVOR, REN, 8)])
    e.sfx("GRAB")
    e.say(REN, 5, "Steady. Little to the left. ...You're a natural. Don't let it go to your head.", "침착하게. 왼쪽으로 조금. ...타고났네. 우쭐하진 마.", pos=T)
    e.option("Just watch him steer", "그가 키를 잡는 걸 지켜본다", reward=[(FAVOR, REN, 4)])
    e.say(REN, 0, "Suit yourself. You're staring, by the way.", "좋을 대로. 그나저나 빤히 보고 있는 거 알아.")
    e.end_choice()
    e.off()
    e.ill("illust_2_1", eff=2, dur=1.5)
    e.n("Out past the harbour mouth, Ren cuts the engine. The stars are so thick they look like spilled sugar.",
        "항구 어귀를 벗어나자 렌이 엔진을 끈다. 별이 어찌나 빽빽한지 쏟아진 설탕 같다.")
    e.voice(REN, "My sister used to say the stars were lanterns nobody had to look after. I think she'd have liked you.",
            "누나가 그랬어. 별은 아무도 돌볼 필요 없는 등불이라고. 누나가 널 좋아했을 거야.")
    e.me("Where is she now?", "누나는 지금 어디 있어요?")
    e.voice(REN, "On the mainland. Married, three kids, writes every month. I'm the one who stayed.",
            "본토에. 결혼해서 애가 셋이고, 매달 편지 써. 남은 건 나야.")
    e.voice(REN, "Somebody has to row the last ferry. I just never minded, until lately.", "누군가는 마지막 배를 몰아야 하니까. 요즘 들어서야 좀 신경 쓰이더라.")
    e.choice()
    e.voice(REN, "Lately I keep wishing the crossing took longer. Any idea why that is, lamplighter?",
            "요즘엔 건너는 시간이 좀 더 길었으면 좋겠어. 왜 그런지 알겠어, 등불지기?")
    e.option("Because of me?", "나 때문에요?", reward=[(FAVOR, REN, 10)])
    e.voice(REN, "...Don't make me say it. I'm bad at saying things. I'm good at rowing.", "...말하게 하지 마. 말하는 건 서툴러. 노 젓는 건 잘하고.")
    e.option("The stars are nice tonight.", "오늘 밤 별이 예뻐서요.", reward=[(FAVOR, REN, 5)])
    e.voice(REN, "Yeah. That must be it. The stars.", "그래. 그거겠지. 별.")
    e.end_choice()
    e.ill_off()
    e.bg("harbour_dawn", eff=4, dur=2.0).bgm("PEACE")
    e.say(REN, 1, "Pier's coming up. Same time tomorrow? ...I mean, if the house can spare you.", "부두 다 왔다. 내일도 같은 시간? ...그러니까, 집이 널 보내 준다면.")
    e.me("Same time.", "같은 시간에요.")
    e.say(REN, 5, "Good. That's... good.", "좋아. 그거... 좋네.")


def ren2(e):
    e.bg("harbour_night", eff=2, dur=1.5).bgm("ROMANCE").sfx("BELL")
    e.n("The second time Ren asks you out on the water, he has brought a basket. He will not look at the basket.",
        "두 번째로 렌이 바다에 나가자고 할 때, 그는 바구니를 들고 왔다. 그리고 절대 바구니를 보지 않는다.")
    e.say(REN, 0, "Mina packed it. I asked her not to. She said I'd forget to eat.", "미나가 싸 줬어. 하지 말라고 했는데. 내가 밥 먹는 걸 까먹을 거래.")
    e.say(REN, 5, "I wouldn't have forgotten. I would have been busy.", "안 까먹었을 거야. 바빴겠지.")
    e.choice()
    e.say(REN, 0, "So. Where to? The lighthouse rock, or the sandbar where the seals sleep?", "그래서. 어디로 갈까? 등대 바위, 아니면 물개들이 자는 모래톱?")
    e.option("The lighthouse rock", "등대 바위", reward=[(FAVOR, REN, 6)])
    e.say(REN, 1, "Good. Best view of the house from there. You can see every window.", "좋아. 거기서 집이 제일 잘 보여. 창문이 다 보이지.")
    e.option("The seals' sandbar", "물개들의 모래톱", reward=[(FAVOR, REN, 6), (ITEM, 229, 1)])
    e.say(REN, 2, "You want to see the seals? Everyone wants the lighthouse. ...Seals it is.", "물개가 보고 싶어? 다들 등대만 찾는데. ...물개로 가자.")
    e.end_choice()
    e.off()
    e.ill("illust_2_2", eff=13, dur=1.2)
    e.n("Later, with the basket empty and the tide turning, Ren takes a small brass compass out of his coat.",
        "나중에, 바구니는 비고 물때가 바뀔 무렵, 렌이 외투에서 작은 놋쇠 나침반을 꺼낸다.")
    e.voice(REN, "My father's. It doesn't point north. It points at whatever you're trying to get back to.",
            "아버지 거야. 북쪽을 가리키지 않아. 네가 돌아가려는 곳을 가리키지.")
    e.voice(REN, "For six years it pointed at the pier. Tonight it won't settle.", "육 년 동안 부두를 가리켰어. 오늘 밤엔 도무지 멈추질 않아.")
    e.me("Where is it pointing now?", "지금은 어디를 가리켜요?")
    e.voice(REN, "...At you. It's pointing at you, you menace.", "...너. 너를 가리키고 있어, 이 골칫덩이야.")
    e.choice()
    e.voice(REN, "Say something before I throw it in the sea.", "바다에 던져 버리기 전에 뭐라도 말해.")
    e.option("Don't throw it. Keep pointing at me.", "던지지 마요. 계속 나를 가리키게 둬요.", reward=[(FAVOR, REN, 10)])
    e.voice(REN, "...Okay. Okay, I won't.", "...알았어. 알았어, 안 던질게.")
    e.option("Maybe it's broken.", "고장 났나 봐요.", reward=[(FAVOR, REN, 3)])
    e.voice(REN, "It's not broken. Believe me. I've checked. Three times.", "고장 안 났어. 믿어. 확인했어. 세 번.")
    e.end_choice()
    e.ill_off()
    e.bg("ferry_dawn", eff=2, dur=2.0).bgm("PEACE")
    e.say(REN, 1, "Let's go home. Both of us.", "집에 가자. 둘 다.")


# ----------------------------------------------------------------------------- Sora
def sora1(e):
    e.bg("workshop_night", eff=2, dur=1.0).bgm("GENERAL").sfx("EFFECT")
    e.say(SORA, 1, "Tonight, you and me, we're making a lantern. A real one. Your own. Goggles on!",
          "오늘 밤엔 너랑 나랑 등불을 만들 거야. 진짜로. 네 거. 보안경 써!")
    e.me("Why do I need goggles to make a paper lantern?", "종이 등 만드는데 왜 보안경이 필요해?")
    e.say(SORA, 0, "You'll see. Actually, hopefully you won't see. That's why the goggles.", "곧 알게 될 거야. 아니, 바라건대 알게 안 됐으면 좋겠어. 그래서 보안경이야.")
    e.choice()
    e.say(SORA, 0, "First: the frame. Bamboo, brass wire, or driftwood Ren found?", "먼저 뼈대. 대나무, 놋쇠 철사, 아니면 렌이 주워 온 유목?")
    e.option("Bamboo", "대나무", reward=[(FAVOR, SORA, 4)])
    e.say(SORA, 1, "Classic. Light. Burns beautifully. I mean, doesn't burn. Shouldn't burn.", "고전적이야. 가볍고. 아름답게 타지. 아니, 안 타지. 안 타야지.")
    e.option("Brass wire", "놋쇠 철사", reward=[(FAVOR, SORA, 4), (ITEM, 200, 5)])
    e.say(SORA, 2, "Ooh, fancy. The house will love it. It has a thing for brass.", "오, 고급인데. 집이 좋아할 거야. 놋쇠라면 사족을 못 써.")
    e.option("Ren's driftwood", "렌의 유목", reward=[(FAVOR, SORA, 4), (FAVOR, REN, 2)])
    e.say(SORA, 1, "He'll pretend he doesn't care we used it. He'll care so much.", "우리가 그걸 썼다고 신경 안 쓰는 척하겠지. 엄청 신경 쓸 거야.")
    e.end_choice()
    e.off()
    e.ill("illust_3_1", eff=17, dur=1.0)
    e.n("Two hours, one small fire and a great deal of laughing later, it hangs between you: crooked, glowing, yours.",
        "두 시간과 작은 불 한 번, 그리고 엄청난 웃음 끝에, 그것이 둘 사이에 매달려 있다. 삐뚤고, 빛나고, 당신의 것.")
    e.voice(SORA, "It's the most lopsided lantern I've ever seen. I love it. I'm naming it after you.", "내가 본 것 중 제일 삐뚤어진 등이야. 너무 좋아. 네 이름 붙일래.")
    e.voice(SORA, "My master used to say every lantern holds a little of whoever made it. This one's half you, half me.",
            "스승님이 그러셨어. 모든 등불엔 만든 사람이 조금씩 담긴다고. 이건 반은 너, 반은 나야.")
    e.choice()
    e.voice(SORA, "Can I keep it here? In the workshop? So I see it every morning?", "여기 둬도 돼? 작업실에? 매일 아침 볼 수 있게?")
    e.option("Keep it. Then you'll think of me.", "가져. 그럼 내 생각 하겠네.", reward=[(FAVOR, SORA, 10)])
    e.voice(SORA, "I already— I mean. Yes. Okay. Shut up. Thank you.", "이미 하고 있— 아니. 응. 그래. 조용히 해. 고마워.")
    e.option("Let's hang it in the hall for everyone.", "홀에 걸어서 다 같이 보자.", reward=[(FAVOR, SORA, 5)])
    e.voice(SORA, "For everyone! That's so you. Okay. The hall gets our lantern.", "다 같이! 완전 너답다. 좋아. 홀에 우리 등불을 걸자.")
    e.end_choice()
    e.ill_off()
    e.bg("workshop_dawn", eff=4, dur=1.5)
    e.say(SORA, 5, "You have soot on your nose. No, the other side. ...Here.", "코에 그을음 묻었어. 아니, 반대쪽. ...여기.", pos=T)


def sora2(e):
    e.bg("workshop_night", eff=2, dur=1.0).bgm("ROMANCE_MOOD").sfx("KEY")
    e.say(SORA, 3, "I want to show you something. Don't say anything until I'm done. Promise?", "보여 주고 싶은 게 있어. 다 끝날 때까지 아무 말 하지 마. 약속해?")
    e.me("Promise.", "약속해.")
    e.say(SORA, 0, "I've been making a new mould. For the Heartlight. In secret. At night. When I should be asleep.",
          "새 거푸집을 만들고 있었어. 심장등용으로. 몰래. 밤에. 자야 할 시간에.")
    e.choice()
    e.say(SORA, 3, "It's not finished. It might never work. Do you want to see it anyway?", "아직 안 끝났어. 영영 안 될지도 몰라. 그래도 볼래?")
    e.option("Show me.", "보여 줘.", reward=[(FAVOR, SORA, 6)])
    e.say(SORA, 1, "Okay. Okay! Close your eyes. Open them!", "좋아. 좋아! 눈 감아. 떠!")
    e.option("Only if you rest afterwards.", "보고 나면 꼭 쉬는 조건으로.", reward=[(FAVOR, SORA, 4), (FAVOR, MINA, 2)])
    e.say(SORA, 4, "You sound like Mina. ...Fine. Deal.", "미나처럼 말하네. ...알았어. 약속.")
    e.end_choice()
    e.off()
    e.ill("illust_3_2", eff=18, dur=1.0)
    e.n("The mould is a sphere of hammered brass, etched with a thousand tiny lanterns. In the middle of each, a name.",
        "거푸집은 두드려 편 놋쇠 구체로, 천 개의 작은 등불이 새겨져 있다. 그 하나하나 가운데에 이름이 있다.")
    e.voice(SORA, "Everyone in Brinehollow. I asked them all. Took me months. The old mould was perfect. This one's full of people.",
            "브라인할로 사람 전부야. 한 명 한 명 다 물어봤어. 몇 달 걸렸어. 예전 거푸집은 완벽했지. 이건 사람들로 가득해.")
    e.me("Is my name on it?", "내 이름도 있어?")
    e.voice(SORA, "Right in the middle. Where the flame sits. Don't read into it. ...Do read into it.", "한가운데. 불꽃이 앉는 자리. 괜히 의미 두지 마. ...아니, 의미 둬.")
    e.choice()
    e.voice(SORA, "Say something. You promised not to, I know, but now you have to.", "뭐라고 해 봐. 말 안 하기로 약속한 거 알아, 근데 이제는 해야 돼.")
    e.option("It's the most beautiful thing you've ever made.", "네가 만든 것 중에 제일 아름다워.", reward=[(FAVOR, SORA, 10)])
    e.voice(SORA, "Second most. The first one's lopsided and named after you.", "두 번째로. 첫 번째는 삐뚤고 네 이름이 붙어 있거든.")
    e.option("Your master would be proud.", "스승님이 자랑스러워하실 거야.", reward=[(FAVOR, SORA, 6)])
    e.voice(SORA, "...You think? I hope so. I really, really hope so.", "...그럴까? 그랬으면 좋겠다. 정말, 정말로.")
    e.end_choice()
    e.ill_off()
    e.bg("workshop_dawn", eff=2, dur=1.5).bgm("PEACE")
    e.say(SORA, 1, "Now I'm going to sleep for a thousand years. Wake me for the end of the world. Or breakfast.", "이제 천 년 동안 잘 거야. 세상이 끝나면 깨워 줘. 아니면 아침밥.")


# ----------------------------------------------------------------------------- Elias
def elias1(e):
    e.bg("archive_night", eff=2, dur=1.0).bgm("SOI").sfx("PAPER")
    e.say(ELIAS, 1, "Three in the morning is the quietest hour. I wondered if you'd like to spend it with me. Reading, I mean.",
          "새벽 세 시는 가장 고요한 시간이에요. 그 시간을 저와 함께 보내실까 했어요. 독서 말이에요.")
    e.say(ELIAS, 5, "Obviously reading. What else would I mean.", "당연히 독서죠. 달리 무슨 뜻이겠어요.")
    e.choice()
    e.say(ELIAS, 0, "Choose a shelf. Any shelf. The archive will pick a book for you; it's rather good at it.", "선반을 고르세요. 아무거나. 기록실이 책을 골라 줄 거예요. 꽤 잘 골라요.")
    e.option("Poetry", "시", reward=[(FAVOR, ELIAS, 5)])
    e.say(ELIAS, 2, "Poetry. It gave you poetry. It has never given anyone poetry.", "시라니. 당신한테 시를 줬군요. 누구한테도 시를 준 적이 없는데.")
    e.option("Old maps", "옛 지도", reward=[(FAVOR, ELIAS, 5), (ITEM, 278, 1)])
    e.say(ELIAS, 1, "Maps of Brinehollow before the house was built. Oh, and something tucked in the fold. A puzzle piece.", "집이 지어지기 전 브라인할로 지도네요. 어, 접힌 곳에 뭔가 있어요. 퍼즐 조각이에요.")
    e.end_choice()
    e.off()
    e.ill("illust_4_1", eff=4, dur=1.5)
    e.n("You read side by side by a single candle. After a while you notice he isn't reading. He is watching the candle, and not blinking.",
        "촛불 하나 옆에서 나란히 책을 읽는다. 얼마 뒤, 그가 읽고 있지 않다는 걸 알아챈다. 촛불을 바라보며 눈도 깜빡이지 않는다.")
    e.voice(ELIAS, "Forgive me. When it's very quiet I can hear the records. Thousands of voices, all remembering at once.",
            "실례했어요. 아주 조용하면 기록이 들려요. 수천 개의 목소리가 한꺼번에 기억하는 소리가.")
    e.me("That sounds lonely.", "외로울 것 같아요.")
    e.voice(ELIAS, "It was. Tonight it's... quieter. I think because you're here.", "외로웠죠. 오늘 밤은... 더 조용해요. 당신이 여기 있어서인 것 같아요.")
    e.choice()
    e.voice(ELIAS, "Would you stay until the candle burns down? You needn't talk. I just... would like the company.",
            "초가 다 탈 때까지 있어 주시겠어요? 말씀하실 필요는 없어요. 그냥... 같이 있고 싶어서요.")
    e.option("Stay until it burns down", "초가 다 탈 때까지 있는다", reward=[(FAVOR, ELIAS, 10)])
    e.voice(ELIAS, "Thank you. I'll remember this. I remember everything, but I'll remember this on purpose.", "고마워요. 기억할게요. 저는 모든 걸 기억하지만, 이건 일부러 기억할게요.")
    e.option("Light a second candle", "초를 하나 더 켠다", reward=[(FAVOR, ELIAS, 6), (ITEM, 228, 1)])
    e.voice(ELIAS, "Two candles. Twice as long. That's very clever, and very kind.", "초 두 개. 두 배로 길게. 아주 영리하고, 아주 다정하네요.")
    e.end_choice()
    e.ill_off()
    e.bg("archive_dawn", eff=2, dur=1.5)
    e.say(ELIAS, 1, "Dawn. We read through the night. I haven't done that with anyone in a very long time.", "새벽이네요. 밤새 읽었어요. 누군가와 그래 본 게 아주 오랜만이에요.")


def elias2(e):
    e.bg("archive_night", eff=2, dur=1.0).bgm("ROMANCE_MOOD").sfx("DOOR_SLOW")
    e.say(ELIAS, 0, "I've decided to tell you the Keeper's name. But I'd like to do it properly. On the roof.", "주인님의 이름을 말씀드리기로 했어요. 하지만 제대로 하고 싶어요. 지붕 위에서.")
    e.bg("rooftops_night", eff=4, dur=1.5)
    e.say(ELIAS, 3, "If I say it, the promise breaks. The house may take back what it gave me. The not-sleeping. The remembering.",
          "제가 말하면 약속이 깨져요. 집이 제게 준 걸 되가져갈지도 몰라요. 잠들지 않음. 기억하는 힘.")
    e.choice()
    e.say(ELIAS, 0, "Would you still want to hear it? Even if it costs me that?", "그래도 들으시겠어요? 그게 제게 그런 대가를 치르게 한다 해도요?")
    e.option("Only if you want to tell me.", "당신이 말하고 싶을 때만요.", reward=[(FAVOR, ELIAS, 8)])
    e.say(ELIAS, 5, "I do. That's the strange part. I truly do.", "말하고 싶어요. 그게 이상한 점이에요. 정말로 그래요.")
    e.option("Then don't. I'd rather keep you as you are.", "그럼 말하지 마요. 지금의 당신이 좋아요.", reward=[(FAVOR, ELIAS, 6)])
    e.say(ELIAS, 2, "...Nobody has ever chosen me over an answer.", "...누구도 답보다 저를 택한 적이 없었어요.")
    e.end_choice()
    e.off()
    e.ill("illust_4_2", eff=2, dur=1.5)
    e.voice(ELIAS, "The Keeper's name is Aurel. The first lantern-maker. The one who built the Heartlight and promised to tend it forever.",
            "주인님의 이름은 오렐이에요. 최초의 등불 장인. 심장등을 만들고 영원히 돌보겠다고 약속한 사람이죠.")
    e.n("Nothing breaks. Nothing is taken. Elias blinks, slowly, and then yawns, enormously, for the first time in forty-one years.",
        "아무것도 깨지지 않는다. 아무것도 빼앗기지 않는다. 엘리아스가 천천히 눈을 깜빡이더니, 사십일 년 만에 처음으로 어마어마하게 하품을 한다.")
    e.voice(ELIAS, "Oh. Oh no. I think I'm tired. Is this what tired is? It's dreadful. It's wonderful.", "아. 아 이런. 피곤한 것 같아요. 이게 피곤한 건가요? 끔찍해요. 멋져요.")
    e.choice()
    e.voice(ELIAS, "May I... would you mind if I rested my head, just for a moment?", "제가... 잠깐만 머리를 기대도 괜찮을까요?")
    e.option("Lean on my shoulder", "내 어깨에 기대게 한다", reward=[(FAVOR, ELIAS, 10)])
    e.voice(ELIAS, "Thank you. Wake me if the records... no. Don't wake me. Just stay.", "고마워요. 기록이... 아니. 깨우지 마세요. 그냥 있어 주세요.")
    e.option("Fetch him a blanket", "담요를 가져다준다", reward=[(FAVOR, ELIAS, 6), (ITEM, 225, 1)])
    e.voice(ELIAS, "A blanket. And my pen. You thought of the pen. Of course you did.", "담요. 그리고 제 펜까지. 펜도 생각하셨군요. 당연히 그러셨겠죠.")
    e.end_choice()
    e.ill_off()
    e.bg("rooftops_dawn", eff=2, dur=2.0).bgm("PEACE")
    e.n("He sleeps until noon. The archive, you find later, has not forgotten a single word.", "그는 정오까지 잔다. 나중에 알고 보니 기록실은 단 한 글자도 잊지 않았다.")


# ----------------------------------------------------------------------------- Mina
def mina1(e):
    e.bg("clinic_night", eff=2, dur=1.0).bgm("PEACE").sfx("MEDICINE")
    e.say(MINA, 1, "Night rounds. You're my assistant tonight. The pay is terrible and the hours are worse.", "야간 회진이에요. 오늘 밤은 당신이 내 조수예요. 급여는 형편없고 근무 시간은 더 나빠요.")
    e.me("What does an assistant do?", "조수는 뭘 해요?")
    e.say(MINA, 0, "Carries the bag. Holds the lamp. Makes the patients laugh so they forget to be scared.", "가방 들고. 등불 들고. 환자들이 무서워하는 걸 잊게 웃겨 주고.")
    e.choice()
    e.say(MINA, 0, "First patient: old Mr. Harrow, who insists he is not ill and has been insisting for nine years. How do we handle him?",
          "첫 환자: 구 년째 자긴 안 아프다고 우기는 해로 할아버지. 어떻게 할까요?")
    e.option("Tell him a terrible joke", "끔찍한 농담을 한다", reward=[(FAVOR, MINA, 5)])
    e.say(MINA, 1, "He laughed so hard he forgot to argue about the medicine. You're hired permanently.", "너무 웃어서 약 먹는 걸로 따지는 걸 잊었네요. 당신 정규직 채용이에요.")
    e.option("Agree that he's not ill", "안 아프다는 말에 맞장구친다", reward=[(FAVOR, MINA, 5), (ITEM, 227, 1)])
    e.say(MINA, 2, "And then he took the medicine to prove you wrong. Devious. I love it. He gave you his late wife's hairpin, too.",
          "그리고 당신이 틀렸다는 걸 증명하려고 약을 먹었네요. 교활해요. 마음에 들어요. 돌아가신 부인의 머리핀까지 주셨네.")
    e.end_choice()
    e.off()
    e.ill("illust_5_1", eff=8, dur=1.5, val=1.2)
    e.n("The last stop is the end of the pier, where Mina sits with her feet over the water and hands you a cup of something warm.",
        "마지막으로 들른 곳은 부두 끝이다. 미나가 물 위로 발을 늘어뜨리고 앉아 따뜻한 무언가가 든 잔을 건넨다.")
    e.voice(MINA, "This is my favourite part. Everyone's asleep and safe and I'm allowed to stop being the doctor for ten minutes.",
            "이게 제일 좋아하는 순간이에요. 다들 잠들어 있고 안전하고, 나는 십 분 동안 의사가 아니어도 되거든요.")
    e.me("Who are you when you're not the doctor?", "의사가 아닐 땐 누구예요?")
    e.voice(MINA, "Nobody's asked me that in years. ...Someone who likes peppermint and bad jokes and, apparently, lamplighters.",
            "몇 년 동안 아무도 그걸 안 물어봤어요. ...페퍼민트랑 썰렁한 농담을 좋아하고, 보아하니 등불지기도 좋아하는 사람.")
    e.choice()
    e.voice(MINA, "Your turn. Tell me something true. Doctor's orders.", "당신 차례예요. 진짜 이야기 하나 해 봐요. 의사 지시예요.")
    e.option("I'm glad I took the last ferry.", "마지막 배를 타서 다행이에요.", reward=[(FAVOR, MINA, 10)])
    e.voice(MINA, "...So am I. Don't tell Ren I said that. He'll be insufferable about his ferry.", "...나도요. 렌한테는 내가 이 말 했다고 하지 마요. 자기 배 자랑을 못 말릴 거예요.")
    e.option("I'm scared of the dark.", "사실 어둠이 무서워요.", reward=[(FAVOR, MINA, 6)])
    e.voice(MINA, "Then it's lucky you keep the lights. And lucky I keep you.", "그럼 등불을 돌보는 게 다행이네요. 그리고 내가 당신을 돌보는 것도요.")
    e.end_choice()
    e.ill_off()
    e.bg("clinic_dawn", eff=2, dur=1.5)
    e.say(MINA, 1, "Rounds done. Prescription: sleep, breakfast, and come back tomorrow night.", "회진 끝. 처방: 잠, 아침밥, 그리고 내일 밤에 또 오기.")


def mina2(e):
    e.bg("clinic_night", eff=2, dur=1.0).bgm("ROMANCE_MOOD").sfx("DOOR_SLOW")
    e.n("The clinic lamp is lower tonight. Not out, never out, but low, and Mina looks very tired.",
        "오늘 밤 진료소 등불은 더 낮다. 꺼진 건 아니다. 절대 꺼지지 않으니까. 하지만 낮고, 미나는 몹시 지쳐 보인다.")
    e.say(MINA, 3, "Busy week. Lots of dimming. I may have given the lamp a little more than I should.", "바쁜 한 주였어요. 빛이 흐려진 사람이 많아서. 등불에 좀 과하게 줬을지도 몰라요.")
    e.choice()
    e.say(MINA, 0, "Don't fuss. I hate being fussed over. I'm the one who fusses.", "호들갑 떨지 마요. 누가 날 챙기는 거 싫어해요. 챙기는 건 내 일이에요.")
    e.option("Fuss anyway", "그래도 챙긴다", reward=[(FAVOR, MINA, 8)])
    e.say(MINA, 5, "...Fine. Five minutes of fussing. Then I'm back in charge.", "...좋아요. 오 분만 챙김 받을게요. 그다음엔 다시 내가 책임자예요.")
    e.option("Take over the night shift", "야간 근무를 대신한다", reward=[(FAVOR, MINA, 6), (FAVOR, REN, 2)])
    e.say(MINA, 2, "You and Ren? Running my clinic? ...I'll stay and supervise. From this chair. With my eyes closed.", "당신이랑 렌이? 내 진료소를? ...남아서 감독할게요. 이 의자에서. 눈 감고.")
    e.end_choice()
    e.off()
    e.ill("illust_5_2", eff=9, dur=1.5, val=1.2)
    e.n("You sit with her by the lamp. You hold out your hands to it, the way she showed you with the fisherman's boy.",
        "등불 옆에 그녀와 나란히 앉는다. 어부의 아이에게 했던 것처럼, 그녀가 가르쳐 준 대로 등불에 두 손을 내민다.")
    e.voice(MINA, "What are you... oh. Oh, you're giving it your light. You don't have to do that.", "뭐 하는... 아. 아, 당신 빛을 나눠 주는구나. 그럴 필요 없어요.")
    e.me("You've done it alone for years. Let me.", "몇 년 동안 혼자 했잖아요. 나도 할게요.")
    e.voice(MINA, "...Borrowed light. That's what the old doctors called it. Light you give so somebody else doesn't have to.",
            "...빌린 빛. 옛날 의사들이 그렇게 불렀어요. 다른 사람이 내지 않아도 되도록 대신 주는 빛.")
    e.choice()
    e.voice(MINA, "I'm going to owe you for this. I hate owing people. What do you want?", "이걸로 당신한테 빚지게 생겼네요. 빚지는 거 싫은데. 뭘 원해요?")
    e.option("Have breakfast with me.", "나랑 아침 먹어요.", reward=[(FAVOR, MINA, 10)])
    e.voice(MINA, "Breakfast. That's all? ...That's a lot, actually. Yes.", "아침밥. 그게 다예요? ...사실 그게 큰 거네요. 좋아요.")
    e.option("Teach me to be a doctor.", "의사 일을 가르쳐 줘요.", reward=[(FAVOR, MINA, 6), (ITEM, 201, 2)])
    e.voice(MINA, "Lesson one: rest when you're tired. I'm very bad at lesson one.", "첫 번째 수업: 피곤하면 쉬기. 난 첫 번째 수업을 정말 못해요.")
    e.end_choice()
    e.ill_off()
    e.bg("clinic_dawn", eff=2, dur=2.0).bgm("PEACE")
    e.say(MINA, 1, "The lamp's bright again. So are you. Go home, lamplighter. That's an order.", "등불이 다시 밝아졌네요. 당신도요. 집에 가요, 등불지기. 명령이에요.")


special(111, "SP_REN_1", ("Night Crossing", "밤의 항해"), 2, 4, NIGHT1_PRICE, ren1)
special(112, "SP_SORA_1", ("Sparks in the Workshop", "작업실의 불꽃"), 3, 4, NIGHT1_PRICE, sora1)
special(113, "SP_ELIAS_1", ("The Sleepless Hour", "잠들지 않는 시간"), 4, 4, NIGHT1_PRICE, elias1)
special(114, "SP_MINA_1", ("Night Rounds", "야간 회진"), 5, 4, NIGHT1_PRICE, mina1)
special(121, "SP_REN_2", ("The Compass", "나침반"), 2, 10, NIGHT2_PRICE, ren2)
special(122, "SP_SORA_2", ("A Mould Full of Names", "이름으로 가득한 거푸집"), 3, 10, NIGHT2_PRICE, sora2)
special(123, "SP_ELIAS_2", ("The Name in the Ledger", "대장 속의 이름"), 4, 10, NIGHT2_PRICE, elias2)
special(124, "SP_MINA_2", ("Borrowed Light", "빌린 빛"), 5, 10, NIGHT2_PRICE, mina2)
