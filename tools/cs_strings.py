"""Collects the characters inside the string and character literals of C# sources.

The same rules are written again in tests/Trelvik.Tests/FontCoverageTests.cs; keep the two in step.
Comments are skipped; interpolation holes are read as code, so literals nested in them count too.
"""


def literal_chars(src: str) -> set[str]:
    out: set[str] = set()
    _code(src, 0, out, stop_at_brace=False)
    return out


def _code(s: str, i: int, out: set[str], stop_at_brace: bool) -> int:
    """Reads code from i; returns the index after a closing '}' that ends an interpolation hole (or len(s))."""
    depth = 0
    n = len(s)
    while i < n:
        c = s[i]
        if s.startswith("//", i):
            j = s.find("\n", i)
            i = n if j < 0 else j + 1
        elif s.startswith("/*", i):
            j = s.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == "'":
            i = _char(s, i + 1, out)
        elif c in '$@"':
            j = i
            dollars = 0
            verbatim = False
            while j < n and s[j] in "$@":
                if s[j] == "$":
                    dollars += 1
                else:
                    verbatim = True
                j += 1
            if j < n and s[j] == '"':
                i = _string(s, j, dollars, verbatim, out)
            else:
                i = j if j > i else i + 1
        elif c == "{":
            depth += 1
            i += 1
        elif c == "}":
            if stop_at_brace and depth == 0:
                return i + 1
            depth -= 1
            i += 1
        else:
            i += 1
    return n


def _char(s: str, i: int, out: set[str]) -> int:
    n = len(s)
    if i < n and s[i] == "\\":
        ch, i = _escape(s, i)
        out.add(ch)
    elif i < n:
        out.add(s[i])
        i += 1
    j = s.find("'", i)
    return n if j < 0 else j + 1


def _escape(s: str, i: int) -> tuple[str, int]:
    """Reads an escape sequence starting at the backslash; returns the character and the next index."""
    e = s[i + 1] if i + 1 < len(s) else ""
    simple = {"n": "\n", "t": "\t", "r": "\r", "0": "\0", "\\": "\\", "'": "'", '"': '"', "a": "\a", "b": "\b", "f": "\f", "v": "\v", "e": "\x1b"}
    if e in simple:
        return simple[e], i + 2
    if e == "u":
        return chr(int(s[i + 2:i + 6], 16)), i + 6
    if e == "U":
        return chr(int(s[i + 2:i + 10], 16)), i + 10
    if e == "x":
        j = i + 2
        while j < len(s) and j < i + 6 and s[j] in "0123456789abcdefABCDEF":
            j += 1
        return chr(int(s[i + 2:j], 16)), j
    return e, i + 2


def _string(s: str, i: int, dollars: int, verbatim: bool, out: set[str]) -> int:
    """Reads a string literal whose first quote is at i; returns the index after it."""
    n = len(s)
    quotes = 0
    while i + quotes < n and s[i + quotes] == '"':
        quotes += 1
    if quotes >= 3:
        # Raw string: ends at the same run of quotes; holes open with as many braces as there are dollars.
        close = '"' * quotes
        i += quotes
        while i < n:
            if s.startswith(close, i):
                return i + quotes
            if dollars and s.startswith("{" * dollars, i) and not s.startswith("{" * (dollars + 1), i):
                i = _code(s, i + dollars, out, stop_at_brace=True)
                continue
            out.add(s[i])
            i += 1
        return n
    if quotes == 2 and not verbatim:
        return i + 2  # the empty string
    i += 1
    while i < n:
        c = s[i]
        if verbatim and c == '"':
            if i + 1 < n and s[i + 1] == '"':
                out.add('"')
                i += 2
                continue
            return i + 1
        if not verbatim and c == '"':
            return i + 1
        if not verbatim and c == "\\":
            ch, i = _escape(s, i)
            out.add(ch)
            continue
        if dollars and c == "{":
            if i + 1 < n and s[i + 1] == "{":
                out.add("{")
                i += 2
                continue
            i = _code(s, i + 1, out, stop_at_brace=True)
            continue
        if dollars and c == "}" and i + 1 < n and s[i + 1] == "}":
            out.add("}")
            i += 2
            continue
        out.add(c)
        i += 1
    return n
