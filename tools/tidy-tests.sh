#!/usr/bin/env bash
# Tidies the test projects in one pass, from the repository root or given it as the first argument:
#   1. tests/Directory.Build.props sets once what every test project repeated (the xunit packages and usings,
#      not packable); the projects keep only their names and references; warnings stay set once, in the root's.
#   2. The game's test assembly is Glossworks.Tests (it was Glossworks.Glossworks.Tests), its friend entry too.
#   3. One casing for the engine and window folders: src/Engine.Raylib/Ui becomes UI, as src/Engine/UI is.
#   4. Lists, without changing them, the test files whose namespace is not their folder's and the files that
#      hold more than one top-level type (see the end of this script for why they are not rewritten).
# Running it again changes nothing more. It edits the working tree only: build, test and commit afterwards.
set -euo pipefail
cd "${1:-$(dirname "$0")/..}"
[ -f Glossworks.sln ] || { echo "not the repository's root: $(pwd)" >&2; exit 1; }

python3 - <<'PY'
import os, re, subprocess

def read(p):
    with open(p, encoding="utf-8") as f:
        return f.read()

def write(p, s):
    if os.path.exists(p) and read(p) == s:
        return
    with open(p, "w", encoding="utf-8") as f:
        f.write(s)
    print(f"  wrote {p}")

# ---- 1. tests/Directory.Build.props ---------------------------------------------------------------------
write("tests/Directory.Build.props", """<Project>
  <!-- The repository's settings (framework, nullable, warnings as errors) first, then what every test project shares. -->
  <Import Project="$([MSBuild]::GetPathOfFileAbove('Directory.Build.props', '$(MSBuildThisFileDirectory)../'))" />
  <PropertyGroup>
    <IsPackable>false</IsPackable>
    <!-- The auto-player is a library the test projects and a benchmark share, not a test project itself. -->
    <IsTestProject Condition="'$(MSBuildProjectName)' != 'Glossworks.AutoPlay'">true</IsTestProject>
  </PropertyGroup>
  <ItemGroup Condition="'$(MSBuildProjectName)' != 'Glossworks.AutoPlay'">
    <PackageReference Include="Microsoft.NET.Test.Sdk" Version="18.13.0" />
    <PackageReference Include="xunit" Version="2.9.3" />
    <PackageReference Include="xunit.runner.visualstudio" Version="3.1.5" />
    <Using Include="Xunit" />
  </ItemGroup>
</Project>
""")

shared = [
    r"    <IsPackable>false</IsPackable>\n",
    r"    <IsTestProject>true</IsTestProject>\n",
    r"    <TreatWarningsAsErrors>true</TreatWarningsAsErrors>\n",
    r'    <PackageReference Include="Microsoft.NET.Test.Sdk" Version="[^"]*" />\n',
    r'    <PackageReference Include="xunit" Version="[^"]*" />\n',
    r'    <PackageReference Include="xunit.runner.visualstudio" Version="[^"]*" />\n',
    r'    <Using Include="Xunit" />\n',
]
projects = ["tests/Engine.Tests/Engine.Tests.csproj", "tests/Glossworks.Tests/Glossworks.Tests.csproj",
            "tests/Window.Tests/Window.Tests.csproj", "tests/Glossworks.AutoPlay/Glossworks.AutoPlay.csproj",
            "tests/Glossworks.Plays.Tests/Plays.props"]
for p in projects:
    s = read(p)
    for line in shared:
        s = re.sub(line, "", s)
    s = re.sub(r"  <ItemGroup>\n\s*</ItemGroup>\n", "", s)
    s = re.sub(r"  <PropertyGroup>\n\s*</PropertyGroup>\n", "", s)
    # ---- 2. the game's test assembly ----
    s = s.replace("<AssemblyName>Glossworks.Glossworks.Tests</AssemblyName>", "<AssemblyName>Glossworks.Tests</AssemblyName>")
    s = s.replace("<RootNamespace>Glossworks.Glossworks.Tests</RootNamespace>", "<RootNamespace>Glossworks.Tests</RootNamespace>")
    write(p, s)
p = "src/Glossworks/Glossworks.csproj"
write(p, read(p).replace('<InternalsVisibleTo Include="Glossworks.Glossworks.Tests" />', '<InternalsVisibleTo Include="Glossworks.Tests" />'))

# ---- 3. one casing: UI ----------------------------------------------------------------------------------
def tracked(path):
    return subprocess.run(["git", "ls-files", "--error-unmatch", path], capture_output=True).returncode == 0

old, new = "src/Engine.Raylib/Ui", "src/Engine.Raylib/UI"
if "Ui" in os.listdir("src/Engine.Raylib"):
    # Two steps, so that a file system that ignores case renames it too.
    step = old + ".renaming"
    if tracked(old):
        subprocess.run(["git", "mv", old, step], check=True)
        subprocess.run(["git", "mv", step, new], check=True)
    else:
        os.rename(old, step)
        os.rename(step, new)
    print(f"  moved {old} to {new}")
for doc in ["docs/architecture.md", "README.md"]:
    if os.path.exists(doc):
        write(doc, read(doc).replace(old + "/", new + "/"))

# ---- 4. what is left for a person -----------------------------------------------------------------------
roots = {"tests/Engine.Tests": "Glossworks.Engine.Tests", "tests/Glossworks.Tests": "Glossworks.Tests",
         "tests/Window.Tests": "Glossworks.Window.Tests", "tests/Glossworks.AutoPlay": "Glossworks.AutoPlay",
         "tests/Glossworks.Plays.Tests": "Glossworks.Plays.Tests"}
top_type = re.compile(r"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|unsafe)\s+)*"
                      r"(?:record\s+struct|record\s+class|class|struct|record|interface|enum)\s+(\w+)", re.M)
namespaces, several = [], []
for proj, root in roots.items():
    for dirpath, dirs, files in os.walk(proj):
        dirs[:] = sorted(d for d in dirs if d not in ("bin", "obj") and not d.startswith("Shard"))
        for f in sorted(files):
            if not f.endswith(".cs"):
                continue
            path = os.path.join(dirpath, f)
            s = read(path)
            types = sorted(set(top_type.findall(s)))
            if not types:
                continue
            m = re.search(r"^namespace\s+([\w.]+)\s*;", s, re.M)
            folder = os.path.relpath(dirpath, proj)
            want = root if folder == "." else root + "." + folder.replace(os.sep, ".")
            if (m.group(1) if m else None) != want:
                namespaces.append((path, m.group(1) if m else "(none)", want))
            if len(types) > 1:
                several.append((path, types))
print(f"namespace not its folder's: {len(namespaces)} files")
for path, has, want in namespaces:
    print(f"  {path}: {has} (folder: {want})")
print(f"more than one top-level type: {len(several)} files")
for path, types in several:
    print(f"  {path}: {', '.join(types)}")
PY

# Why the last two are listed and not rewritten: a namespace spelled as a folder of the same name as a game
# type (tests/Glossworks.Tests/level as Glossworks.Tests.Level, tests/Glossworks.AutoPlay/Screen against the
# engine's Screen) hides that type from every file under Glossworks.Tests or Glossworks.AutoPlay, so each
# folder's namespace wants a person's choice; and a helper type beside the only test that uses it may stay
# there (house style: small types owned by one type stay beside it).
