#!/usr/bin/env python3
"""Writes src/Quobbin/resources/locale/LANG.po for every language of translations.py, entry by
entry in the order of the template quobbin.pot; a text of the template without a translation is
written with an empty one (shown in English) and named on stderr."""
import os
import re
import sys

sys.path.insert(0, os.path.dirname(__file__))
from translations import T  # noqa: E402

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")
LOCALE = os.path.join(ROOT, "src", "Quobbin", "resources", "locale")
RULES = {
    "de": "nplurals=2; plural=(n != 1);",
    "es": "nplurals=2; plural=(n != 1);",
    "pt_BR": "nplurals=2; plural=(n != 1);",
    "fr": "nplurals=2; plural=(n > 1);",
    "ru": "nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);",
}


def unquote(block):
    return "".join(re.findall(r'"((?:[^"\\]|\\.)*)"', block)).encode("utf-8").decode("unicode_escape").encode("latin-1").decode("utf-8")


def quote(text):
    escaped = text.replace("\\", "\\\\").replace('"', '\\"').replace("\t", "\\t")
    lines = escaped.split("\n")
    if len(lines) == 1:
        return '"' + escaped + '"'
    parts = [l + "\\n" for l in lines[:-1]] + ([lines[-1]] if lines[-1] else [])
    return '""\n' + "\n".join('"' + p + '"' for p in parts)


def template_entries():
    text = open(os.path.join(LOCALE, "quobbin.pot"), encoding="utf-8").read()
    for block in text.split("\n\n"):
        m = re.search(r'^msgid ((?:".*"\n?)+)', block, re.M)
        if not m:
            continue
        msgid = unquote(m.group(1))
        if not msgid:
            continue
        p = re.search(r'^msgid_plural ((?:".*"\n?)+)', block, re.M)
        yield msgid, unquote(p.group(1)) if p else None


def main():
    entries = list(template_entries())
    for lang, table in T.items():
        out = ['msgid ""', 'msgstr ""', '"Project-Id-Version: Quobbin\\n"', f'"Language: {lang}\\n"',
               '"MIME-Version: 1.0\\n"', '"Content-Type: text/plain; charset=UTF-8\\n"',
               '"Content-Transfer-Encoding: 8bit\\n"', f'"Plural-Forms: {RULES[lang]}\\n"']
        forms = int(re.search(r"nplurals=(\d+)", RULES[lang]).group(1))
        for msgid, plural in entries:
            value = table.get(msgid)
            if value is None:
                print(f"{lang}: no translation of {msgid!r}", file=sys.stderr)
            out.append("")
            out.append("msgid " + quote(msgid))
            if plural is not None:
                out.append("msgid_plural " + quote(plural))
                values = value if isinstance(value, list) else [value or ""] * forms
                if len(values) != forms:
                    sys.exit(f"{lang}: {msgid!r} needs {forms} forms")
                for i, v in enumerate(values):
                    out.append(f"msgstr[{i}] " + quote(v))
            else:
                if isinstance(value, list):
                    sys.exit(f"{lang}: {msgid!r} is no plural")
                out.append("msgstr " + quote(value or ""))
        with open(os.path.join(LOCALE, lang + ".po"), "w", encoding="utf-8") as f:
            f.write("\n".join(out) + "\n")


if __name__ == "__main__":
    main()
