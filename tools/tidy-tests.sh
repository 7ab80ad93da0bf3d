#!/usr/bin/env bash
# Tidies the test projects in one pass, from the repository root or given it as the first argument:
#   1. tests/Directory.Build.props sets once what every test project repeated (the xunit packages and usings,
#      not packable); the projects keep only their names and references; warnings stay set once, in the root's.
#   2. The game's test assembly is Glossworks.Tests (it was Glossworks.Glossworks.Tests), its friend entry too.
#   3. One casing for the engine and window folders: src/Engine.Raylib/Ui becomes UI, as src/Engine/UI is.
#   4. The game's tests take their folder's namespace, spelled as the folder is (see step 4 for why).
#   5. tests/Glossworks.AutoPlay/Screen becomes ScreenPlay, namespace Glossworks.AutoPlay.ScreenPlay, with the using
#      added where its types are named.
#   6. One top-level type a file: each other type of a file moves to a file named after it (see step 6).
#   7. Lists what is still not so (a namespace not its folder's, a file with several types), for a person.
# It prints each file it writes, moves or removes; running it again changes nothing more. It edits the working
# tree only: build, test and commit afterwards.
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

top_type = re.compile(r"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|unsafe)\s+)*"
                      r"(?:record\s+struct|record\s+class|class|struct|record|interface|enum)\s+(\w+)", re.M)

# ---- 4. namespace = folder in the game's tests ----------------------------------------------------------
# The folders are the game's own (lower case, as src/Glossworks), so the namespace spells them as they are:
# "Glossworks.Tests.level.bowl". A capitalised segment would be a namespace named like the game's types (Level,
# Face) and hide them from every test. A file whose namespace moves gets a using for each test type it names
# from another folder; the usings of namespaces that no longer exist go.
proj, root = "tests/Glossworks.Tests", "Glossworks.Tests"
files = {}
for dirpath, dirs, names in os.walk(proj):
    dirs[:] = sorted(d for d in dirs if d not in ("bin", "obj"))
    for f in sorted(names):
        if f.endswith(".cs"):
            path = os.path.join(dirpath, f)
            folder = os.path.relpath(dirpath, proj)
            files[path] = root if folder == "." else root + "." + folder.replace(os.sep, ".")
declared, owner = {}, {}
for path, want in files.items():
    types = set(top_type.findall(read(path)))
    declared[path] = types
    for t in types:
        owner.setdefault(t, set()).add(want)
wanted = set(files.values()) | {"Glossworks.Tests.Flow", "Glossworks.Tests.Content"}
word = re.compile(r"\b[A-Z]\w*\b")
for path, want in files.items():
    s = read(path)
    if not declared[path] and not re.search(r"^namespace ", s, re.M):
        continue
    s = re.sub(r"^namespace\s+[\w.]+\s*;", f"namespace {want};", s, count=1, flags=re.M)
    needs = set()
    for name in set(word.findall(s)) - declared[path]:
        homes = owner.get(name, set())
        if len(homes) == 1 and want not in homes:
            needs |= homes
    usings = re.findall(r"^using (Glossworks\.Tests[\w.]*);\n", s, re.M)
    for u in usings:
        if u not in wanted or u == want:
            s = s.replace(f"using {u};\n", "", 1)
    have = set(re.findall(r"^using (Glossworks\.Tests[\w.]*);\n", s, re.M))
    add = sorted(needs - have)
    if add:
        block = "".join(f"using {u};\n" for u in add)
        m = re.search(r"^namespace ", s, re.M)
        # After the file's other usings, before its namespace.
        s = s[:m.start()].rstrip("\n") + "\n" + block + "\n" + s[m.start():] if s[:m.start()].strip() else block + "\n" + s
    write(path, s)

# ---- 5. the screen-only player's folder -----------------------------------------------------------------
# As a namespace, "Screen" would be named like the engine's Screen and hide it from the whole auto-player; the
# folder holds the player that plays by what the screen shows and what it reads there, so it is ScreenPlay.
# Every file of a project that can see the auto-player and names one of its types gets the using.
old, new = "tests/Glossworks.AutoPlay/Screen", "tests/Glossworks.AutoPlay/ScreenPlay"
space = "Glossworks.AutoPlay.ScreenPlay"
if os.path.isdir(old):
    if tracked(old):
        subprocess.run(["git", "mv", old, new], check=True)
    else:
        os.rename(old, new)
    print(f"  moved {old} to {new}")

def sources(top):
    for dirpath, dirs, names in os.walk(top):
        dirs[:] = sorted(d for d in dirs if d not in ("bin", "obj"))
        for f in sorted(names):
            if f.endswith(".cs"):
                yield os.path.join(dirpath, f)

def add_using(s, u):
    if re.search(rf"^using {re.escape(u)};$", s, re.M):
        return s
    # In order among the file's usings (System ones first): before the first that sorts after it, else last.
    found = list(re.finditer(r"^using ([\w.]+);\n", s, re.M))
    later = next((m for m in found if not m.group(1).startswith("System") and m.group(1) > u), None)
    if later:
        return s[:later.start()] + f"using {u};\n" + s[later.start():]
    if found:
        return s[:found[-1].end()] + f"using {u};\n" + s[found[-1].end():]
    return f"using {u};\n\n" + s

def code_words(s):
    return set(re.findall(r"\b\w+\b", re.sub(r"//[^\n]*", "", s)))

if os.path.isdir(new):
    names = set()
    for path in sources(new):
        s = read(path)
        names |= set(top_type.findall(s))
        write(path, re.sub(r"^namespace\s+[\w.]+\s*;", f"namespace {space};", s, count=1, flags=re.M))
    seers = {"tests/Glossworks.AutoPlay"}
    for top in ["tests", "tools", "src"]:
        for dirpath, dirs, fs in os.walk(top):
            dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
            for f in fs:
                if (f.endswith(".csproj") or f.endswith(".props")) and "Glossworks.AutoPlay.csproj" in read(os.path.join(dirpath, f)):
                    seers.add(dirpath)
    for top in sorted(seers):
        for path in sources(top):
            if path.startswith(new + os.sep):
                continue
            s = read(path)
            if code_words(s) & names:
                write(path, add_using(s, space))
for doc in ["docs/architecture.md", "README.md"]:
    if os.path.exists(doc):
        write(doc, re.sub(re.escape(old) + r"(?![\w.])", new, read(doc)))

# ---- 6. one top-level type a file -----------------------------------------------------------------------
# Each type goes to a file named after it, in its folder and namespace, with its summary and attributes; the
# type the file is named after stays. Types nested inside another stay nested; none is moved inside its test
# class, which would rename it for every file that names it (and the house keeps a type a file). Each new file
# keeps only the usings it needs: a namespace whose types it never names goes (one that declares extension
# methods, or that this repository does not declare, stays, as its use cannot be seen by name).
system_types = {"System.Numerics": {"Vector2", "Vector3", "Vector4", "Matrix3x2", "Matrix4x4", "Quaternion", "Plane",
                                    "BigInteger", "Complex"},
                "System.Buffers.Binary": {"BinaryPrimitives"}, "System.Text": {"StringBuilder", "Encoding"},
                "System.Text.Json": {"JsonSerializer", "JsonDocument", "JsonElement", "JsonValueKind", "JsonException"}}
in_space, extends = {}, set()
for top in ["src", "tests", "tools"]:
    for path in sources(top):
        s = read(path)
        m = re.search(r"^namespace\s+([\w.]+)\s*;", s, re.M)
        if not m:
            continue
        in_space.setdefault(m.group(1), set()).update(top_type.findall(s))
        if re.search(r"\(\s*this\s", s):
            extends.add(m.group(1))

def needed(u, body):
    if u in system_types:
        return bool(code_words(body) & system_types[u])
    if u in extends or u not in in_space:
        return True
    return bool(code_words(body) & in_space[u])

def split(path):
    """The file's top-level types as (name, text), or the reason it is left for a person."""
    lines = read(path).split("\n")
    ns = next((i for i, l in enumerate(lines) if re.match(r"namespace\s+[\w.]+\s*;", l)), None)
    if ns is None:
        return "no file-scoped namespace", None, None
    blocks, covered = [], set()
    for i in range(ns + 1, len(lines)):
        m = top_type.match(lines[i])
        if not m:
            continue
        if re.match(r"(?:\w+\s+)*file\s", lines[i]):
            return f"{m.group(1)} is file-local", None, None
        start = i
        while start - 1 > ns and re.match(r"(///|//|\[)", lines[start - 1]):
            start -= 1
        end, j = None, i
        while end is None and j < len(lines):
            l = lines[j]
            if "{" in l:
                if l.count("{") == l.count("}"):
                    end = j
                else:
                    end = next((k for k in range(j + 1, len(lines)) if re.match(r"\};?\s*$", lines[k])), None)
                    if end is None:
                        return f"{m.group(1)} has no closing brace at the line's start", None, None
            elif l.rstrip().endswith(";"):
                end = j
            j += 1
        if end is None:
            return f"{m.group(1)} has no end", None, None
        blocks.append((m.group(1), "\n".join(lines[start:end + 1])))
        covered.update(range(start, end + 1))
    stray = [i for i in range(ns + 1, len(lines)) if lines[i].strip() and i not in covered]
    if stray:
        return f"line {stray[0] + 1} is outside every type", None, None
    return None, lines[:ns + 1], blocks

left = []
for proj in ["tests/Engine.Tests", "tests/Glossworks.Tests", "tests/Window.Tests", "tests/Glossworks.AutoPlay",
             "tests/Glossworks.Plays.Tests"]:
    for path in sources(proj):
        s = read(path)
        if len(set(top_type.findall(s))) < 2:
            continue
        why, header, blocks = split(path)
        if why is None:
            folder, stem = os.path.dirname(path), os.path.splitext(os.path.basename(path))[0]
            taken = [n for n, _ in blocks if n != stem and os.path.exists(os.path.join(folder, n + ".cs"))]
            if taken:
                why = f"{taken[0]}.cs is already there"
        if why:
            left.append((path, why))
            continue
        outs = {}
        for name, body in blocks:
            head = [l for l in header if not (m := re.match(r"using ([\w.]+);$", l)) or needed(m.group(1), body)]
            text = re.sub(r"\n{3,}", "\n\n", "\n".join(head).strip("\n"))
            outs[os.path.join(folder, name + ".cs")] = text + "\n\n" + body.rstrip() + "\n"
        for out, text in outs.items():
            write(out, text)
        if path not in outs:
            os.remove(path)
            print(f"  removed {path}")
for path, why in left:
    print(f"  left {path} as it is: {why}")

# ---- 7. what is left for a person -----------------------------------------------------------------------
roots = {"tests/Engine.Tests": "Glossworks.Engine.Tests", "tests/Glossworks.Tests": "Glossworks.Tests",
         "tests/Window.Tests": "Glossworks.Window.Tests", "tests/Glossworks.AutoPlay": "Glossworks.AutoPlay",
         "tests/Glossworks.Plays.Tests": "Glossworks.Plays.Tests"}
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

