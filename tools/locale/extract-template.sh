#!/bin/sh
# Writes the translators' template src/Quobbin/resources/locale/quobbin.pot from the texts the
# game's screens and popups look up (laid out headless, in English, portrait and landscape), then
# brings every shipped catalog up to it with gettext's msgmerge: new texts come in untranslated,
# texts gone from the game become obsolete (#~) entries, which the game skips. Lines are left
# unwrapped, as the template writes them.
set -e
cd "$(dirname "$0")/../.."
QUOBBIN_WRITE_TEMPLATE=1 dotnet test tests/Quobbin.Tests -c Release -p:QuobbinNative=false \
    --filter "FullyQualifiedName~Every_text_the_player_sees_is_in_the_template"
for po in src/Quobbin/resources/locale/*.po; do
    msgmerge --quiet --update --backup=none --no-fuzzy-matching --no-wrap "$po" src/Quobbin/resources/locale/quobbin.pot
done
