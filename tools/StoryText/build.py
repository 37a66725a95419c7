#!/usr/bin/env python3
"""Writes the story term tables (assets/localisation/story/<code>.json) from the texts in this folder."""
import importlib.util, json, os, sys

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "assets", "localisation", "story")
CODES = ["en", "fr", "es", "de", "ru", "ja", "ko", "zh", "ar"]

def load(code):
    spec = importlib.util.spec_from_file_location(code, os.path.join(HERE, code + ".py"))
    m = importlib.util.module_from_spec(spec)
    spec.loader.exec_module(m)
    return m

def table(m):
    t = {}
    for s, msgs in enumerate(m.STORIES, 1):
        for k, text in enumerate(msgs[:-1], 1):
            t["STORY_%02d_%02d" % (s, k)] = text
        t["STORY_%02d_END" % s] = msgs[-1]
    for i, name in enumerate(m.MONTHS, 1): t["MONTH_%02d" % i] = name
    t.update(m.UI)
    for i, tip in enumerate(m.TIPS_VT, 1): t["GAMEPLAY_TIP_VT_%02d" % i] = tip
    for i, d in enumerate(m.DESC_VT[:13], 1): t["VETTO_DESC_MAP_%02d" % i] = d
    t["VETTO_DESC_MAP_05_ALT"] = m.DESC_VT[13]
    for i, x in enumerate(m.TITLES_JP, 1): t["JAPAN_TITLE_MAP_%02d" % i] = x
    for i, x in enumerate(m.TIPS_JP, 1): t["GAMEPLAY_TIP_JP_%02d" % i] = x
    for i, x in enumerate(m.STORY_JP, 1): t["JAPAN_STORY_MAP_%02d" % i] = x
    for i, x in enumerate(m.SHAPES, 1): t["JAPAN_CUSTOM_BARGRAPH_%02d" % i] = x
    return t

tables = {c: table(load(c)) for c in CODES}
keys = set(tables["en"])
for c, t in tables.items():
    if set(t) != keys:
        sys.exit("%s: keys differ: %s" % (c, sorted(set(t) ^ keys)))
os.makedirs(OUT, exist_ok=True)
for c, t in tables.items():
    with open(os.path.join(OUT, c + ".json"), "w", encoding="utf-8") as f:
        json.dump(dict(sorted(t.items())), f, ensure_ascii=False, indent=2)
        f.write("\n")
print(len(keys), "terms x", len(CODES), "languages")
