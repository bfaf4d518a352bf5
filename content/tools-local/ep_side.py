"""Gift episodes (played when a favourite gift is given) and diary memories, one of each per love interest."""
from vn import *  # noqa: F401,F403
from story import reg, GIFT_T, MEMORY, OFF_LINE, IF_CHARACTER, IF_FAVOR, IF_STORY

MEMORY_PRICE = (GEM, 30)


def gift(index, file, title, item, build):
    e = Episode(index, file, *title)
    build(e)
    reg(e, OFF_LINE, OFF_LINE, GIFT_T, pay=(item, 1))


def memory(index, file, title, ch, cond, build):
    e = Episode(index, file, *title)
    build(e)
    reg(e, OFF_LINE, OFF_LINE, MEMORY, pay=MEMORY_PRICE, ifs=[(IF_CHARACTER, ch, 0), cond])


# ------------------------------------------------------------------ gifts
def g_ren(e):
    e.bg("ferry_night", eff=2, dur=1.0).bgm("ROMANCE_MOOD").sfx("GRAB")
    e.say(REN, 2, "A compass. Brass. This is... where did you even find this?", "나침반. 놋쇠로 된. 이거... 대체 어디서 찾았어?")
    e.me("A stall by the fish market. It made me think of you.", "생선 시장 옆 노점에서요. 당신 생각이 나서.")
    e.say(REN, 5, "You thought of me. At the fish market. ...I'm choosing to take that as a compliment.", "내 생각이 났다고. 생선 시장에서. ...칭찬으로 받아들일게.")
    e.off()
    e.ill("illust_2_3", eff=2, dur=1.5)
    e.voice(REN, "My father had one just like it. Lost it in a storm the year I started rowing.", "아버지한테 이거랑 똑같은 게 있었어. 내가 배를 몰기 시작한 해에 폭풍 속에서 잃어버렸지.")
    e.voice(REN, "He used to say a compass doesn't show you the way. It shows you you're not lost.", "아버지가 그러셨어. 나침반은 길을 알려 주는 게 아니라, 길을 잃지 않았다는 걸 알려 주는 거라고.")
    e.choice()
    e.voice(REN, "I'll keep it on the wheel. Where I can see it every night. Is that... okay?", "키 옆에 둘게. 매일 밤 보이는 곳에. 그래도... 괜찮아?")
    e.option("That's exactly where it belongs.", "딱 거기가 제자리예요.", reward=[(FAVOR, REN, 5)])
    e.voice(REN, "Then that's where it goes. Thanks, lamplighter. Really.", "그럼 거기 둘게. 고마워, 등불지기. 진심으로.")
    e.option("Only if you don't get lost without me.", "나 없이 길 잃지 않는다면요.", reward=[(FAVOR, REN, 5)])
    e.voice(REN, "Too late for that. ...Forget I said that.", "그건 이미 늦었어. ...방금 한 말 잊어.")
    e.end_choice()
    e.ill_off()
    e.bg("harbour_night", eff=4, dur=1.5)
    e.say(REN, 1, "Come on. I'll walk you back up the hill. Compass says it's that way.", "가자. 언덕 위까지 데려다줄게. 나침반이 저쪽이래.")


def g_sora(e):
    e.bg("workshop_night", eff=2, dur=1.0).bgm("GENERAL").sfx("BAG")
    e.say(SORA, 2, "Beads! Glass beads! Amber and green and that blue I can never find! For me?!", "구슬이다! 유리구슬! 호박색에 초록에, 내가 도무지 못 찾던 그 파란색까지! 나한테?!")
    e.me("For your lantern shades.", "네 등갓에 쓰라고.")
    e.say(SORA, 1, "I'm going to make the most beautiful shade in the history of shades. Sit! You're helping!", "등갓 역사상 가장 아름다운 등갓을 만들 거야. 앉아! 너도 도와!")
    e.off()
    e.ill("illust_3_3", eff=18, dur=1.0)
    e.n("You thread beads until your fingers ache and the lamp between you is a small glowing galaxy.", "손가락이 아플 때까지 구슬을 꿴다. 둘 사이의 등불이 작게 빛나는 은하가 된다.")
    e.voice(SORA, "When I was little, my master gave me one bead for every lantern I finished. I had a jar full. I lost it in the move.",
            "어렸을 때 스승님이 등불 하나 완성할 때마다 구슬을 하나씩 주셨어. 한 병 가득이었는데, 이사하다 잃어버렸어.")
    e.choice()
    e.voice(SORA, "This feels like getting the jar back. Is that silly?", "병을 되찾은 기분이야. 바보 같아?")
    e.option("Not silly at all.", "전혀 안 바보 같아.", reward=[(FAVOR, SORA, 5)])
    e.voice(SORA, "Good. Because I'm going to cry a little and you're going to pretend it's soot.", "다행이다. 나 좀 울 거니까 넌 그게 그을음인 척해 줘.")
    e.option("Then let's start a new jar.", "그럼 새 병을 시작하자.", reward=[(FAVOR, SORA, 5), (ITEM, 228, 1)])
    e.voice(SORA, "A new jar! One bead for every lantern we make together. You're on.", "새 병! 우리가 같이 만드는 등 하나마다 구슬 하나. 좋아.")
    e.end_choice()
    e.ill_off()
    e.bg("workshop_night", eff=0)
    e.say(SORA, 1, "Best. Present. Ever. I'm naming this shade after you, too.", "최고의. 선물. 이야. 이 등갓에도 네 이름 붙일래.")


def g_elias(e):
    e.bg("archive_night", eff=2, dur=1.0).bgm("SOI").sfx("PAPER")
    e.say(ELIAS, 2, "A star-flower. Pressed. They only bloom at night, and only for one hour. How did you...?", "별꽃이네요. 눌러 말린. 밤에만, 그것도 한 시간만 피는 꽃인데. 어떻게...?")
    e.me("I waited. It seemed like something you'd do.", "기다렸어요. 당신이라면 그랬을 것 같아서.")
    e.say(ELIAS, 5, "I would. I have. I've never managed to press one without crushing it.", "그러겠죠. 그랬어요. 한 번도 망가뜨리지 않고 눌러 본 적이 없지만요.")
    e.off()
    e.ill("illust_4_3", eff=4, dur=1.5)
    e.voice(ELIAS, "I'll keep it in the founding ledger. Between the first page and the second. It will be the only flower in the archive.",
            "창립 대장에 끼워 둘게요. 첫 페이지와 둘째 페이지 사이에. 기록실의 유일한 꽃이 되겠네요.")
    e.voice(ELIAS, "Everything else in here is a record of something that happened. This is a record of something kind.", "여기 있는 나머지는 모두 일어난 일의 기록이에요. 이건 다정함의 기록이죠.")
    e.choice()
    e.voice(ELIAS, "How shall I index it? I need a heading.", "어떻게 색인할까요? 제목이 필요해요.")
    e.option("'Kindness'", "'친절'", reward=[(FAVOR, ELIAS, 5)])
    e.voice(ELIAS, "'Kindness, one, pressed.' The first entry under that heading. It won't be the last.", "'친절, 하나, 눌러 말림.' 그 제목의 첫 기록이네요. 마지막은 아닐 거예요.")
    e.option("'The lamplighter'", "'등불지기'", reward=[(FAVOR, ELIAS, 5)])
    e.voice(ELIAS, "That heading is already rather full. I'll start a second volume.", "그 제목은 이미 꽤 가득 찼어요. 두 번째 권을 시작하죠.")
    e.end_choice()
    e.ill_off()
    e.bg("archive_night", eff=0)
    e.say(ELIAS, 1, "Thank you. I'll remember tonight. On purpose.", "고마워요. 오늘 밤을 기억할게요. 일부러요.")


def g_mina(e):
    e.bg("clinic_night", eff=2, dur=1.0).bgm("PEACE").sfx("DRINK")
    e.say(MINA, 1, "Peppermint. The good kind, from the mainland. You're trying to bribe your doctor.", "페퍼민트. 본토에서 온 좋은 걸로. 의사를 매수하려는 거죠.")
    e.me("Is it working?", "통하고 있어요?")
    e.say(MINA, 5, "Completely. Sit down, I'm making two cups.", "완벽하게요. 앉아요, 두 잔 끓일게요.")
    e.off()
    e.ill("illust_5_3", eff=8, dur=1.5, val=1.2)
    e.n("The clinic smells of mint and salt. For half an hour no one knocks, and Mina tells you stories about Ren's worst injuries.",
        "진료소에서 박하와 소금 냄새가 난다. 삼십 분 동안 아무도 문을 두드리지 않고, 미나는 렌의 최악의 부상 이야기를 들려준다.")
    e.voice(MINA, "...and that's why he's not allowed to fix the chimney any more. Don't tell him I told you.", "...그래서 렌은 이제 굴뚝을 못 고치게 됐어요. 내가 말했다고 하지 마요.")
    e.choice()
    e.voice(MINA, "Your turn. Tell me something embarrassing. Fair's fair.", "당신 차례예요. 창피한 얘기 하나 해 봐요. 공평하게.")
    e.option("Tell her about the rooftop jump", "지붕에서 뛴 이야기를 한다", reward=[(FAVOR, MINA, 5)])
    e.voice(MINA, "You jumped a rooftop gap after a gloom? I should sedate you. I won't. But I should.", "그름을 쫓아 지붕 틈을 뛰었다고요? 진정제를 놔야겠네. 안 놓겠지만. 놔야 하는데.")
    e.option("Admit you practised this visit", "이번 방문을 연습했다고 털어놓는다", reward=[(FAVOR, MINA, 5)])
    e.voice(MINA, "You practised? In a mirror? ...That's the sweetest thing I've heard all week.", "연습했다고요? 거울 보고? ...이번 주에 들은 말 중에 제일 다정하네요.")
    e.end_choice()
    e.ill_off()
    e.bg("clinic_night", eff=0)
    e.say(MINA, 1, "Come back when the tin's empty. Or before. Preferably before.", "통이 비면 또 와요. 아니면 그 전에. 가능하면 그 전에.")


gift(141, "GIFT_REN", ("A Compass for the Ferryman", "뱃사공에게 나침반을"), 220, g_ren)
gift(142, "GIFT_SORA", ("A Jar of Beads", "구슬 한 병"), 222, g_sora)
gift(143, "GIFT_ELIAS", ("One Pressed Flower", "눌러 말린 꽃 한 송이"), 224, g_elias)
gift(144, "GIFT_MINA", ("Two Cups of Peppermint", "페퍼민트 두 잔"), 226, g_mina)


# ------------------------------------------------------------------ memories
def m_ren(e):
    e.bg("ferry_dawn", eff=2, dur=1.5).bgm("SAD").sfx("WIND")
    e.n("A memory, six years old: the first night Ren rowed the last ferry alone.", "육 년 전의 기억. 렌이 처음으로 혼자 마지막 배를 몰던 밤.")
    e.off()
    e.ill("illust_2_4", eff=3, dur=2.0)
    e.ill("illust_2_4", eff=4, dur=2.0)
    e.voice(REN, "I was eighteen. My sister had just left. The old ferryman handed me the keys and said, 'Someone has to wait for them.'",
            "열여덟이었어. 누나가 막 떠났을 때였지. 늙은 뱃사공이 열쇠를 건네며 말했어. '누군가는 그들을 기다려야 한다.'")
    e.voice(REN, "I didn't know who 'them' was. I thought he meant passengers.", "'그들'이 누군지 몰랐어. 승객인 줄 알았지.")
    e.voice(REN, "He meant the lanterns. The promises. And, I think, whoever was going to come on the last ferry one day.",
            "등불이었어. 약속들. 그리고 아마, 언젠가 마지막 배를 타고 올 누군가.")
    e.choice()
    e.voice(REN, "Six years I waited. I didn't know for what. Then you got on, soaked, holding the rail like it owed you money.",
            "육 년을 기다렸어. 뭘 기다리는지도 모르고. 그러다 네가 탔지. 흠뻑 젖어서, 난간이 빚이라도 진 것처럼 붙잡고.")
    e.option("Was I worth the wait?", "기다린 보람이 있었어요?", reward=[(FAVOR, REN, 5)])
    e.voice(REN, "...Yeah. Don't make me say it twice.", "...응. 두 번 말하게 하지 마.")
    e.option("I'm glad it was you steering.", "키를 잡은 게 당신이라 다행이에요.", reward=[(FAVOR, REN, 5)])
    e.voice(REN, "So am I. Every night since.", "나도. 그날 이후 매일 밤.")
    e.end_choice()
    e.ill_off()
    e.bg("harbour_dawn", eff=2, dur=1.5).bgm("PEACE")
    e.n("The memory fades, and leaves behind the smell of rain and engine oil and someone waiting.",
        "기억이 희미해지고, 비와 엔진 기름 냄새와 누군가의 기다림이 남는다.")


def m_sora(e):
    e.bg("workshop_dawn", eff=2, dur=1.5).bgm("SAD").sfx("SWEEP")
    e.n("A memory, ten years old: a small girl with singed eyebrows at the door of the Lantern House.", "십 년 전의 기억. 눈썹이 그을린 작은 소녀가 등불의 집 문 앞에 서 있다.")
    e.off()
    e.ill("illust_3_4", eff=10, dur=0.6)
    e.voice(SORA, "I was nine. I'd set fire to my aunt's curtains trying to make them glow. She brought me here to be 'useful'.",
            "아홉 살이었어. 숙모네 커튼을 빛나게 하려다 불을 냈거든. 숙모가 '쓸모 있어지라고' 날 여기 데려왔어.")
    e.ill("illust_3_4", eff=11, dur=0.6)
    e.voice(SORA, "My master looked at my eyebrows and laughed so hard she cried. Then she gave me a bead and a wick and said, 'Again.'",
            "스승님이 내 눈썹을 보고 울 정도로 웃으셨어. 그러고는 구슬 하나랑 심지를 주면서 말씀하셨지. '다시.'")
    e.ill("illust_3_4", eff=15, dur=0.2)
    e.voice(SORA, "She said every lantern holds a little of whoever made it. I wanted mine to hold a lot.", "모든 등불엔 만든 사람이 조금씩 담긴다고 하셨어. 난 내 등에 많이 담기고 싶었어.")
    e.choice()
    e.voice(SORA, "She'd have liked you. She liked people who stayed when things caught fire.", "스승님이 널 좋아하셨을 거야. 불이 붙어도 곁에 남는 사람을 좋아하셨거든.")
    e.option("I'd have liked her too.", "나도 그분을 좋아했을 거야.", reward=[(FAVOR, SORA, 5)])
    e.voice(SORA, "You'd have argued about wick length. She'd have won.", "둘이 심지 길이로 싸웠을 거야. 스승님이 이기셨겠지.")
    e.option("Again?", "다시?", reward=[(FAVOR, SORA, 5)])
    e.voice(SORA, "...Again. Yes. Always again.", "...다시. 응. 언제나 다시.")
    e.end_choice()
    e.ill_off()
    e.bg("workshop_dawn", eff=0).bgm("PEACE")
    e.n("The memory fades, and leaves behind the warm smell of paper glue.", "기억이 희미해지고, 종이풀의 따뜻한 냄새가 남는다.")


def m_elias(e):
    e.bg("archive_dawn", eff=2, dur=1.5).bgm("SAD").sfx("PAPER")
    e.n("A memory, forty-one years old: a boy of seven and a grey cat called Index, asleep in the archive.",
        "사십일 년 전의 기억. 일곱 살 소년과 색인이라는 회색 고양이가 기록실에서 잠들어 있다.")
    e.off()
    e.ill("illust_4_4", eff=7, dur=2.0)
    e.voice(ELIAS, "The records were fading. The Keeper asked if anyone would stay awake to hold them. I said yes. I was seven. I didn't understand.",
            "기록이 희미해지고 있었어요. 주인님이 누가 깨어서 그걸 붙들어 주겠냐고 물으셨죠. 제가 그러겠다고 했어요. 일곱 살이었어요. 뭔지도 몰랐죠.")
    e.voice(ELIAS, "Index slept on my lap every night for eighteen years. She was the only one who slept for both of us.",
            "색인은 십팔 년 동안 매일 밤 제 무릎에서 잤어요. 우리 둘 몫의 잠을 그 아이가 다 잤죠.")
    e.choice()
    e.voice(ELIAS, "I've never told anyone about her. I don't quite know why I'm telling you.", "누구에게도 그 아이 얘기를 한 적이 없어요. 왜 당신에게 하는지 잘 모르겠네요.")
    e.option("Because you trust me.", "날 믿으니까요.", reward=[(FAVOR, ELIAS, 5)])
    e.voice(ELIAS, "Yes. That must be it. How alarming. How lovely.", "네. 그런가 봐요. 놀랍네요. 그리고 근사하고요.")
    e.option("Because she'd want to be remembered.", "그 아이가 기억되고 싶어 할 테니까요.", reward=[(FAVOR, ELIAS, 5)])
    e.voice(ELIAS, "She would. She was very vain about her whiskers.", "그랬을 거예요. 수염에 대한 자부심이 대단했거든요.")
    e.end_choice()
    e.ill_off()
    e.bg("archive_dawn", eff=0).bgm("PEACE")
    e.n("The memory fades, and leaves behind the soft weight of a sleeping cat.", "기억이 희미해지고, 잠든 고양이의 부드러운 무게가 남는다.")


def m_mina(e):
    e.bg("clinic_dawn", eff=2, dur=1.5).bgm("SAD").sfx("MEDICINE")
    e.n("A memory, eight years old: the winter of the great dimming, and a young doctor with one lamp.",
        "팔 년 전의 기억. 큰 어둠의 겨울, 그리고 등불 하나를 가진 젊은 의사.")
    e.off()
    e.ill("illust_5_4", eff=12, dur=2.0, val=1.5)
    e.voice(MINA, "Half the town had the dimming. I had medicine for a third of them. So I did the only other thing I could.",
            "마을 절반이 빛을 잃어 가고 있었어요. 약은 삼분의 일 몫밖에 없었고요. 그래서 내가 할 수 있는 유일한 다른 걸 했죠.")
    e.ill("illust_5_4", eff=15, dur=0.3)
    e.voice(MINA, "I gave them my light. A little to each. Every night, all winter. By spring I could barely stand, and nobody had died.",
            "내 빛을 줬어요. 한 사람에게 조금씩. 겨울 내내 매일 밤. 봄이 되자 난 겨우 서 있을 정도였지만, 아무도 죽지 않았어요.")
    e.voice(MINA, "Ren carried me home. He still thinks I don't remember. I remember.", "렌이 날 업어서 집에 데려다줬어요. 아직도 내가 기억 못 하는 줄 알아요. 다 기억해요.")
    e.choice()
    e.voice(MINA, "Don't look at me like I'm a saint. I'm a doctor. It's not the same thing. It's more paperwork.", "성인 보듯 보지 마요. 난 의사예요. 같은 게 아니에요. 서류가 더 많죠.")
    e.option("You're both. And stubborn.", "둘 다예요. 그리고 고집쟁이고요.", reward=[(FAVOR, MINA, 5)])
    e.voice(MINA, "Stubborn I'll accept. The rest, we'll discuss.", "고집쟁이는 인정할게요. 나머지는 상의해 보죠.")
    e.option("Next winter, you won't be alone.", "다음 겨울엔 혼자가 아닐 거예요.", reward=[(FAVOR, MINA, 5)])
    e.voice(MINA, "...I'm holding you to that. Doctor's orders.", "...그 말 꼭 지켜요. 의사 지시예요.")
    e.end_choice()
    e.ill_off()
    e.bg("clinic_dawn", eff=0).bgm("PEACE")
    e.n("The memory fades, and leaves behind a lamp that has never once gone out.", "기억이 희미해지고, 한 번도 꺼진 적 없는 등불이 남는다.")


memory(151, "MEM_REN", ("The First Last Ferry", "처음의 마지막 배"), 2, (IF_FAVOR, 2, 20), m_ren)
memory(152, "MEM_SORA", ("Singed Eyebrows", "그을린 눈썹"), 3, (IF_FAVOR, 3, 20), m_sora)
memory(153, "MEM_ELIAS", ("A Cat Called Index", "색인이라는 고양이"), 4, (IF_STORY, 134, 0), m_elias)
memory(154, "MEM_MINA", ("The Winter of the Great Dimming", "큰 어둠의 겨울"), 5, (IF_STORY, 135, 0), m_mina)
