#!/usr/bin/env bash
# Writes THIRD-PARTY-NOTICES.txt at the repository's root: the licence of everything a release carries.
# Run it again when a bundled part or the .NET runtime changes; the release embeds the file.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
runtime_version=$(dotnet msbuild src/Tovarin.Desktop -getProperty:BundledNETCoreAppPackageVersion)
runtime=$packages/microsoft.netcore.app.runtime.linux-x64/$runtime_version
harfbuzz_version=$(dotnet msbuild src/Tovarin.Desktop -getProperty:HarfBuzzSharpVersion)
harfbuzz=$packages/harfbuzzsharp.nativeassets.linux/$harfbuzz_version
if [ ! -f "$harfbuzz/THIRD-PARTY-NOTICES.txt" ]; then
  echo "make-notices: HarfBuzzSharp $harfbuzz_version is not in $packages; build once first" >&2
  exit 1
fi
if [ ! -f "$runtime/LICENSE.TXT" ]; then
  echo "make-notices: the .NET runtime pack $runtime_version is not in $packages; publish once first" >&2
  exit 1
fi

zlib() {
  cat <<'TEXT'
This software is provided 'as-is', without any express or implied warranty. In no event will the
authors be held liable for any damages arising from the use of this software.

Permission is granted to anyone to use this software for any purpose, including commercial
applications, and to alter it and redistribute it freely, subject to the following restrictions:

  1. The origin of this software must not be misrepresented; you must not claim that you wrote the
     original software. If you use this software in a product, an acknowledgment in the product
     documentation would be appreciated but is not required.
  2. Altered source versions must be plainly marked as such, and must not be misrepresented as
     being the original software.
  3. This notice may not be removed or altered from any source distribution.
TEXT
}

# The MIT licence, word for word, under one copyright line.
mit() {
  printf 'MIT License\n\n%s\n\n' "$1"
  cat <<'TEXT'
Permission is hereby granted, free of charge, to any person obtaining a copy of this software and
associated documentation files (the "Software"), to deal in the Software without restriction,
including without limitation the rights to use, copy, modify, merge, publish, distribute, sublicense,
and/or sell copies of the Software, and to permit persons to whom the Software is furnished to do so,
subject to the following conditions:

The above copyright notice and this permission notice shall be included in all copies or substantial
portions of the Software.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT
LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN
NO EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY,
WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE
SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE.
TEXT
}

section() {
  printf '\n\n================================================================================\n%s\n================================================================================\n\n' "$1"
}

{
  cat <<'TEXT'
Tovarin: the licences of the parts it carries
=============================================

A Tovarin release is one program file. Besides Tovarin's own code it carries the parts below, each
under its own licence, given here in full:

  - Quicksand Bold (the font)                    SIL Open Font License 1.1
  - Noto Sans Bold, Noto Sans Arabic, Hebrew,
    Devanagari, SC and KR Bold (fallback fonts)  SIL Open Font License 1.1
  - Noto Emoji (the emoji pictures)              Apache License 2.0
  - raylib (window, drawing, sound)              zlib licence
  - Raylib-cs (raylib for .NET)                  zlib licence
  - JpegLibrary (JPEG decoding)                  MIT licence
  - LiteNetLib (tables of friends over UDP)      MIT licence
  - HarfBuzzSharp and its native assets          MIT licence; HarfBuzz inside: "Old MIT" licence
  - .NET Runtime                                 MIT licence, with its own third-party notices
TEXT

  section "Quicksand Bold"
  cat src/Tovarin.Desktop/Assets/Fonts/Quicksand-OFL.txt

  section "Noto Sans fallback fonts"
  echo "For the characters Quicksand lacks, each under the SIL Open Font License 1.1 as its npm package gives it:"
  echo "Noto Sans Bold from @expo-google-fonts/noto-sans 0.4.2, Noto Sans Arabic Bold from"
  echo "@expo-google-fonts/noto-sans-arabic 0.4.3, Noto Sans Devanagari Bold from"
  echo "@expo-google-fonts/noto-sans-devanagari 0.4.1, Noto Sans Hebrew Bold from @embedpdf/fonts-hebrew 1.0.0,"
  echo "Noto Sans SC Bold (Noto Sans Hans) from @embedpdf/fonts-sc 1.0.0, Noto Sans KR Bold from @embedpdf/fonts-kr 1.0.0."
  for font in NotoSans NotoSansArabic NotoSansDevanagari; do
    echo
    head -n 1 "src/Tovarin.Desktop/Assets/Fonts/$font-OFL.txt"
  done
  echo
  echo "Noto Sans Hebrew, SC and KR:"
  echo
  cat src/Tovarin.Desktop/Assets/Fonts/NotoSansSC-OFL.txt

  section "Noto Emoji"
  cat src/Tovarin.Game/Assets/Emoji/NOTICE.txt
  echo
  cat src/Tovarin.Game/Assets/Emoji/LICENSE.txt

  section "raylib"
  echo "Copyright (c) 2013-2025 Ramon Santamaria (@raysan5)"
  echo
  zlib
  echo
  echo "raylib builds in libraries of its own choosing (GLFW, miniaudio, the stb libraries and others),"
  echo "under the zlib, MIT or public-domain terms given in their sources."

  section "Raylib-cs"
  echo "Copyright (C) 2018-2025 raylib-cs team"
  echo
  zlib

  section "JpegLibrary"
  mit "Copyright (c) 2020 yigolden"

  section "LiteNetLib"
  mit "Copyright 2026 Ruslan Pyrch"

  section "HarfBuzzSharp"
  echo "HarfBuzzSharp, HarfBuzzSharp.NativeAssets.Linux, HarfBuzzSharp.NativeAssets.Win32 and"
  echo "HarfBuzzSharp.NativeAssets.macOS $harfbuzz_version, under the MIT licence:"
  echo
  tr -d '\r' < "$harfbuzz/LICENSE.txt"
  echo
  echo "The native libraries, in"
  echo "HarfBuzzSharp.NativeAssets.Linux"
  echo "HarfBuzzSharp.NativeAssets.Win32"
  echo "HarfBuzzSharp.NativeAssets.macOS"
  echo "carry HarfBuzz; their notices:"
  echo
  tr -d '\r' < "$harfbuzz/THIRD-PARTY-NOTICES.txt"

  section ".NET Runtime $runtime_version"
  tr -d '\r' < "$runtime/LICENSE.TXT"
  echo
  echo "--------------------------------------------------------------------------------"
  echo
  tr -d '\r' < "$runtime/THIRD-PARTY-NOTICES.TXT"
} | sed -e 's/[[:space:]]*$//' > THIRD-PARTY-NOTICES.txt
echo "THIRD-PARTY-NOTICES.txt: $(wc -l < THIRD-PARTY-NOTICES.txt) lines"
