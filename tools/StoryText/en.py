# English story texts; the other languages mirror these keys.
STORIES = [
 ["Vetto! Are you awake? It's 3 a.m. here too.", "I can't sleep in the new flat. The city hums all night.", "I just rode the neon road again. In my dream, I mean.", "The one with the stars you tap? Tell me everything tomorrow.", "Promise. Sleep, Ilme.", "Good night from the other side of the map."],
 ["Guess what I found at the market: an old map of the sky roads.", "Sky roads? Like the ones I ride at night?", "Exactly like them. Starlit Avenue is on it, and a comet trail after.", "There's a note in the corner: 'follow the light to the Crown'.", "The Crown... I'll look for it.", "Send me a photo of the map!"],
 ["The photo is blurry, sorry. The map glows a little in the dark.", "My teacher says it's a legend: the Stardust Crown rises once a year.", "When?", "On the last night of the year. Nobody knows where.", "If you keep riding, maybe you'll find out before me.", "Then it's a race. You search the books, I search the roads."],
 ["You went quiet for a week. Everything OK?", "Long shifts. And the midnight road was hard.", "Don't push too much. The roads will still be there.", "I know. I just want to reach the end of the map.", "Then rest first. Tired riders fall.", "Okay, okay. Resting. Mostly."],
 ["I saw an aurora over the bay tonight. In May!", "Everyone on the pier was filming. It looked like your road.", "I was riding it at that exact moment.", "That's impossible... isn't it?", "Maybe the roads are closer to your world than we thought.", "Keep watching the sky for me."],
 ["The lantern festival starts tomorrow. I wish you were here.", "I'll ride there tonight. Leave a lantern for me.", "I'll hang a blue one on the pier, the last one on the left.", "If you see it from your road, flash your lights twice.", "Deal.", "Look up at midnight."],
 ["Vetto, did you flash twice last night?", "Because a light blinked twice over the water, right above my lantern.", "I'm a little scared. And a little happy.", "It was me. I saw the blue lantern from the canyon.", "Then the map is true.", "It's true. And the Crown is real too."],
 ["The map changed. A new road appeared: the Echo Tunnels.", "I rode them tonight. Voices everywhere, but none were yours.", "My flat is too quiet without your messages at night.", "Then I'll write every night. Even short ones.", "Even one word is enough.", "Word."],
 ["Big news! I can come home for the holidays.", "The train arrives on the thirtieth of December.", "Just before the last night of the year...", "Just before the Crown. We could watch it together.", "If I find where it rises, I'll take you there.", "Then I'd better ride faster."],
 ["Do you remember the roof where we watched the meteor shower?", "Of course. You fell asleep before the first one.", "I did not! ...Maybe I did.", "The map shows a road that ends above that roof.", "Crystal Heights. I saw the roof from up there.", "So the Crown rises above our roof?"],
 ["Storm warnings everywhere. Trains might be cancelled.", "If I can't come home, we'll miss it.", "Then I'll ride through the storm and bring it to you.", "You can't bring a sky to a train station, silly.", "Watch me.", "Stay safe on Thunder Lane tonight."],
 ["The train is moving! I'll be home tomorrow night.", "Meet me on our roof before midnight?", "I'll be there. The last road is the Stardust Crown.", "Ride it for both of us. I'll be watching the sky.", "See you on the roof, Ilme.", "Last light, then the Crown."],
]
MONTHS = ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"]
UI = {
 'STORY_ENDING_01': 'Midnight. On the roof, two friends look up as the Stardust Crown rises over the city.', 'STORY_ENDING_02': 'A year of roads and messages, and one last light. Thank you for riding with Vetto.', 'STORY_ENDING_BACK': 'Back to the room', 'JAPAN_ADVENTURE_TITLE': 'Tolvi',
 "STORY_FRIEND_NAME": "Ilme", "STORY_ONLINE": "online", "STORY_SEND": "Send", "STORY_SKIP": "Skip",
 "STORY_TRY_IT": "Try it now", "STORY_OUTFITS": "Outfits", "STORY_REPLAY": "Replay story",
 "STORY_REWARD_OUTFIT_0": "Board of level {0}", "STORY_REWARD_OUTFIT_1": "Headphones of level {0}",
 "STORY_REWARD_OUTFIT_2": "Cap of level {0}", "STORY_REWARD_OUTFIT_3": "Jacket of level {0}",
 "VETTO_LEVEL_LOCKED_POPUP": "Finish the previous level first", "VETTO_PLAY_NORMAL": "Normal", "VETTO_PLAY_HARD": "Hard",
 "MENU_BACK": "Back",
 "JAPAN_CUSTOMIZE": "Visualizer", "JAPAN_CUSTOM_COLOR": "Colour {0}", "JAPAN_REPLAY_INTRO": "Replay intro",
 "JAPAN_SHAPES": "Shapes", "JAPAN_COLORS": "Colours", "JAPAN_CLOSE": "Close", "JAPAN_PLAY": "Play",
 "JAPAN_LOCK_T1_HARD": "Collect orbs in normal mode to open hard mode.",
 "JAPAN_CUTSCENE_01": "Far to the east, the land of Tolvi sleeps without a dawn.",
 "JAPAN_CUTSCENE_02": "Its lanterns fade one by one, and the music of the valleys falls silent.",
 "JAPAN_CUTSCENE_03": "A young rider takes the old road to light them again.",
 "JAPAN_FINALE_01": "The last lantern is lit. The sun rises over Tolvi.",
 "JAPAN_FINALE_02": "The valleys sing again. Thank you for riding.",
 "JAPAN_FINALE_BACK": "Back to the adventure",
}
TIPS_VT = ["Tap the stars right when they reach their ring.", "Follow the stardust trails: they show the safe lane.", "Hold long stars until their trail ends.", "Jump over bars that cross the whole road.", "Tap fast on a mash star before it fades.", "Collect the three blue orbs hidden in each level.", "Hard mode gives more points and new outfit pieces.", "Keep your combo alive for a higher rank.", "Side blocks slide across the road: watch for the warning.", "Lives refill over time while you rest.", "Two lanes blocked? Slide to the free side.", "The music tells you when the next wave comes.", "The last road is long: save your lives.", "On the other road, Ilme rides in your place."]
DESC_VT = ["The first ride of the year under the city's neon lights.", "A quiet avenue of stars, drawn on an old sky map.", "Chase the comet's trail and keep up with its drift.", "A long dark mile where only the stars light the way.", "An aurora opens a road between two cities.", "Lanterns float over the bay, and one of them is blue.", "Light bends through walls of glass: watch your lane.", "Tunnels full of echoes, and voices that are not hers.", "Ride in the wake of the moon across the sea.", "High above the rooftops, where everything began.", "The storm strikes the road. Ride through it.", "The last evening of the year, the last light of the map.", "The Crown rises. This is the road to it.", "The same aurora, seen from Ilme's side of the sky."]
TITLES_JP = ["Paper Lanterns", "Cedar Path", "River of Koi", "Temple Bells", "Fox Fire", "Misty Pass", "Crimson Gate", "Night Market", "Storm over Tolvi", "Moon Garden", "Thousand Steps", "Dawn of Tolvi"]
TIPS_JP = ["The drums mark the beat: tap with them.", "Strings announce the stars before they come.", "Spin the dial to choose your level.", "Flip to hard mode with the toggle under the dial.", "Orbs open new chapters of the adventure.", "A chapter can also be opened with stardust.", "Change the visualizer's shape and colour in the customization screen.", "Every level you finish unlocks a new colour.", "Watch the lanterns: they light up with the music.", "Holds follow the long notes of the flute.", "The storm hides obstacles in the dark: stay alert.", "The last climb is the fastest of all."]
STORY_JP = ["The first lantern waits at the edge of the village.", "A path of old cedars leads into the hills.", "The koi of the river know the way upstream.", "The temple bells must ring again.", "Fox fires dance in the dark forest.", "Mist covers the mountain pass.", "Beyond the crimson gate, the old city sleeps.", "The night market has forgotten its music.", "A storm rises over Tolvi.", "The moon garden holds the second to last lantern.", "A thousand steps to the top of the mountain.", "Light the last lantern and wake the dawn."]
SHAPES = ["Bars", "Wave", "Mirror", "Ring", "Dots", "Paddles"]
# The tier popup names the mode it opened.
UI["JAPAN_CHAPTER_UNLOCKED"] = "You unlocked levels {0} to {1} ({2})"
