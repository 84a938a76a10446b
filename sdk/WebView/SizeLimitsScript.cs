namespace Sdk.WebView;

/// <summary>A script that runs in every sandbox before the page's own scripts. The interpreter's
/// memory limit is checked between statements, so one built-in call that makes a huge result from
/// a small input (<c>'x'.repeat(2**28)</c>, a long separator in <c>join</c>, a buffer of a gigabyte)
/// would allocate all of it before the check. These replacements work out the size of the result
/// first and throw a RangeError, as an engine does for a string that is too long, when it would
/// pass the page's limit; otherwise they hand over to the original built-in.</summary>
internal static class SizeLimitsScript
{
    /// <summary>Call as a function of (largest string in characters, largest buffer in bytes,
    /// largest array in elements).</summary>
    public const string Source = """
(function (maxChars, maxBytes, maxElements) {
  'use strict';
  var define = Object.defineProperty, apply = Reflect.apply, construct = Reflect.construct;
  var isArray = Array.isArray, trunc = Math.trunc, min = Math.min, max = Math.max;
  var StringProto = String.prototype, ArrayProto = Array.prototype;
  var TypedArrayProto = Object.getPrototypeOf(Uint8Array.prototype);
  var original = {
    repeat: StringProto.repeat, padStart: StringProto.padStart, padEnd: StringProto.padEnd,
    concat: StringProto.concat, replace: StringProto.replace, replaceAll: StringProto.replaceAll,
    normalize: StringProto.normalize, slice: StringProto.slice, join: ArrayProto.join,
    typedJoin: TypedArrayProto.join, stringify: JSON.stringify, push: ArrayProto.push,
    indexOf: StringProto.indexOf
  };

  function tooLong() { throw new RangeError('Invalid string length: the result would pass the page\'s size limit'); }
  function tooMany() { throw new RangeError('Invalid array length: the array would pass the page\'s size limit'); }
  function tooBig() { throw new RangeError('Invalid array buffer length: the buffer would pass the page\'s size limit'); }
  function fits(chars) { if (!(chars <= maxChars)) tooLong(); }
  function text(value) { return `${value}`; }
  function thisText(value, name) {
    if (value === undefined || value === null) throw new TypeError('String.prototype.' + name + ' called on null or undefined');
    return text(value);
  }
  function integer(value) {
    var n = +value;
    return n !== n ? 0 : trunc(n);
  }
  function length(value) {
    var n = integer(value);
    return n <= 0 ? 0 : min(n, 9007199254740991);
  }
  function replaceMethod(object, name, fn) {
    define(object, name, { value: fn, writable: true, enumerable: false, configurable: true });
    define(fn, 'name', { value: name, configurable: true });
  }

  replaceMethod(StringProto, 'repeat', function repeat(count) {
    var s = thisText(this, 'repeat'), n = integer(count);
    if (n > 0 && n !== Infinity && s.length > 0) fits(s.length * n);
    return apply(original.repeat, s, [n]);
  });

  function pad(atStart) {
    return function (maxLength, fillString) {
      var s = thisText(this, atStart ? 'padStart' : 'padEnd'), target = length(maxLength);
      if (target <= s.length) return s;
      var filler = fillString === undefined ? ' ' : text(fillString);
      if (filler.length > 0) fits(target);
      return apply(atStart ? original.padStart : original.padEnd, s, [target, filler]);
    };
  }
  replaceMethod(StringProto, 'padStart', pad(true));
  replaceMethod(StringProto, 'padEnd', pad(false));

  replaceMethod(StringProto, 'concat', function concat() {
    var s = thisText(this, 'concat'), total = s.length, parts = [];
    for (var i = 0; i < arguments.length; i++) {
      var part = text(arguments[i]);
      total += part.length;
      fits(total);
      apply(original.push, parts, [part]);
    }
    return apply(original.concat, s, parts);
  });

  // Normalising can make one character into as many as eighteen.
  replaceMethod(StringProto, 'normalize', function normalize(form) {
    var s = thisText(this, 'normalize');
    fits(s.length * 18);
    return apply(original.normalize, s, form === undefined ? [] : [form]);
  });

  // Escaping makes up to nine characters of one.
  function escaper(name, factor) {
    var originalFn = globalThis[name];
    if (typeof originalFn !== 'function') return;
    replaceMethod(globalThis, name, function (value) {
      var s = text(value);
      fits(s.length * factor);
      return apply(originalFn, undefined, [s]);
    });
  }
  escaper('encodeURI', 9);
  escaper('encodeURIComponent', 9);
  escaper('escape', 6);

  // The elements are turned into text once, here, in order, and counted before the original
  // joins the texts; a separator alone can already make the result too long.
  function joiner(originalJoin, typed) {
    return function join(separator) {
      var o = Object(this);
      if (this === undefined || this === null) throw new TypeError('Array.prototype.join called on null or undefined');
      var n = length(o.length);
      var sep = separator === undefined ? ',' : text(separator);
      if (n > 1) fits((n - 1) * sep.length);
      if (typed) {
        fits(n * 25 + (n > 1 ? (n - 1) * sep.length : 0));
        return apply(originalJoin, this, [sep]);
      }
      var parts = [], total = n > 1 ? (n - 1) * sep.length : 0;
      for (var i = 0; i < n; i++) {
        var element = o[i];
        var part = element === undefined || element === null ? '' : text(element);
        total += part.length;
        fits(total);
        parts[i] = part;
      }
      return apply(originalJoin, parts, [sep]);
    };
  }
  replaceMethod(ArrayProto, 'join', joiner(original.join, false));

  // Each element's own toLocaleString, counted, then joined by commas.
  replaceMethod(ArrayProto, 'toLocaleString', function toLocaleString() {
    if (this === undefined || this === null) throw new TypeError('Array.prototype.toLocaleString called on null or undefined');
    var o = Object(this), n = length(o.length), parts = [], total = n > 1 ? n - 1 : 0;
    for (var i = 0; i < n; i++) {
      var element = o[i];
      var part = element === undefined || element === null ? '' : text(element.toLocaleString());
      total += part.length;
      fits(total);
      parts[i] = part;
    }
    return apply(original.join, parts, [',']);
  });
  var originalTypedLocale = TypedArrayProto.toLocaleString;
  replaceMethod(TypedArrayProto, 'toLocaleString', function toLocaleString() {
    fits(length(this.length) * 32);
    return apply(originalTypedLocale, this, arguments);
  });

  var originalRaw = String.raw;
  replaceMethod(String, 'raw', function raw(template) {
    var cooked = Object(template), literals = Object(cooked.raw), n = length(literals.length), total = 0;
    var parts = [];
    for (var i = 0; i < n; i++) {
      var literal = text(literals[i]);
      total += literal.length;
      parts[i] = literal;
      if (i + 1 < n && i + 1 < arguments.length) {
        var sub = text(arguments[i + 1]);
        total += sub.length;
        arguments[i + 1] = sub;
      }
      fits(total);
    }
    var args = [{ raw: parts }];
    for (var k = 1; k < arguments.length; k++) args[k] = arguments[k];
    return apply(originalRaw, String, args);
  });

  if (typeof Intl === 'object' && Intl !== null && typeof Intl.ListFormat === 'function') {
    ['format', 'formatToParts'].forEach(function (name) {
      var originalFormat = Intl.ListFormat.prototype[name];
      replaceMethod(Intl.ListFormat.prototype, name, function (list) {
        var items = [], total = 0;
        if (list !== undefined) {
          for (var item of list) {
            if (typeof item !== 'string') throw new TypeError('Intl.ListFormat takes strings only');
            total += item.length + 16;
            fits(total);
            apply(original.push, items, [item]);
          }
        }
        return apply(originalFormat, this, [items]);
      });
    });
  }
  replaceMethod(TypedArrayProto, 'join', joiner(original.typedJoin, true));

  // Flattening is done here, element by element, so that it counts against the script's time and
  // its result against the largest array; an array that holds itself meets the recursion limit.
  replaceMethod(ArrayProto, 'flat', function flat(depth) {
    var o = Object(this);
    if (this === undefined || this === null) throw new TypeError('Array.prototype.flat called on null or undefined');
    var levels = depth === undefined ? 1 : integer(depth);
    var out = [], count = 0;
    function into(source, n, level) {
      for (var i = 0; i < n; i++) {
        if (!(i in source)) continue;
        var element = source[i];
        if (level > 0 && isArray(element)) into(element, length(element.length), level - 1);
        else {
          if (count >= maxElements) tooMany();
          out[count++] = element;
        }
      }
    }
    into(o, length(o.length), levels);
    return out;
  });

  // The replacement of each match is made here, so its length is known before it joins the result.
  function substitution(template, matched, str, position, captures, groups) {
    var out = '', i = 0, n = template.length;
    function add(piece) {
      fits(out.length + piece.length);
      out += piece;
    }
    while (i < n) {
      var c = template[i];
      if (c !== '$' || i + 1 >= n) { add(c); i++; continue; }
      var d = template[i + 1];
      if (d === '$') { add('$'); i += 2; }
      else if (d === '&') { add(matched); i += 2; }
      else if (d === '`') { fits(out.length + position); add(apply(original.slice, str, [0, position])); i += 2; }
      else if (d === '\'') {
        var tail = min(position + matched.length, str.length);
        fits(out.length + str.length - tail);
        add(apply(original.slice, str, [tail]));
        i += 2;
      }
      else if (d >= '0' && d <= '9') {
        var twoDigits = i + 2 < n && template[i + 2] >= '0' && template[i + 2] <= '9';
        var digits = twoDigits ? 2 : 1;
        var index = +template.substr(i + 1, digits);
        if (digits === 2 && index > captures.length) { digits = 1; index = +d; }
        if (index >= 1 && index <= captures.length) {
          var capture = captures[index - 1];
          add(capture === undefined ? '' : text(capture));
        } else {
          add(template.substr(i, 1 + digits));
        }
        i += 1 + digits;
      }
      else if (d === '<') {
        var close = groups === undefined ? -1 : apply(original.indexOf, template, ['>', i + 2]);
        if (close < 0) { add('$<'); i += 2; }
        else {
          var value = groups[template.substring(i + 2, close)];
          add(value === undefined ? '' : text(value));
          i = close + 1;
        }
      }
      else { add('$'); i++; }
    }
    return out;
  }

  // A replacement function that makes each match's replacement itself and counts the result.
  function countedReplacement(s, replaceValue) {
    var total = s.length;
    var call = typeof replaceValue === 'function';
    var template = call ? '' : text(replaceValue);
    return function (matched) {
      var last = arguments[arguments.length - 1];
      var hasGroups = typeof last === 'object' && last !== null;
      var positionAt = arguments.length - (hasGroups ? 3 : 2);
      var position = arguments[positionAt];
      var piece;
      if (call) piece = text(apply(replaceValue, undefined, arguments));
      else {
        var captures = [];
        for (var k = 1; k < positionAt; k++) captures[k - 1] = arguments[k];
        piece = substitution(template, matched, s, position, captures, hasGroups ? last : undefined);
      }
      total += piece.length - matched.length;
      fits(total);
      return piece;
    };
  }

  // A regular expression's own replace, which String.prototype.replace calls and a script may too.
  var originalSymbolReplace = RegExp.prototype[Symbol.replace];
  define(RegExp.prototype, Symbol.replace, {
    value: function (string, replaceValue) {
      var s = text(string);
      return apply(originalSymbolReplace, this, [s, countedReplacement(s, replaceValue)]);
    },
    writable: true, enumerable: false, configurable: true
  });

  // A global match collects every match in one call: it is collected here, match by match, so
  // that it counts against the script's time and the largest array.
  var originalSymbolMatch = RegExp.prototype[Symbol.match], exec = RegExp.prototype.exec;
  define(RegExp.prototype, Symbol.match, {
    value: function (string) {
      var rx = this, s = text(string), flags = text(rx.flags);
      if (apply(original.indexOf, flags, ['g']) < 0) return apply(originalSymbolMatch, rx, [s]);
      var unicode = apply(original.indexOf, flags, ['u']) >= 0 || apply(original.indexOf, flags, ['v']) >= 0;
      rx.lastIndex = 0;
      var found = [], count = 0, m;
      while ((m = apply(exec, rx, [s])) !== null) {
        if (count >= maxElements) tooMany();
        var matched = text(m[0]);
        found[count++] = matched;
        if (matched === '') {
          var at = length(rx.lastIndex);
          var code = s.charCodeAt(at);
          rx.lastIndex = at + (unicode && code >= 0xD800 && code <= 0xDBFF && at + 1 < s.length ? 2 : 1);
        }
      }
      return count === 0 ? null : found;
    },
    writable: true, enumerable: false, configurable: true
  });

  function replacer(all) {
    var originalReplace = all ? original.replaceAll : original.replace;
    return function (searchValue, replaceValue) {
      var s = thisText(this, all ? 'replaceAll' : 'replace');
      return apply(originalReplace, s, [searchValue, countedReplacement(s, replaceValue)]);
    };
  }
  replaceMethod(StringProto, 'replace', replacer(false));
  replaceMethod(StringProto, 'replaceAll', replacer(true));

  // The text grows with every key and value written, so they are counted as they are written.
  replaceMethod(JSON, 'stringify', function stringify(value, replacerArg, space) {
    var keep;
    if (isArray(replacerArg)) {
      // The list decides which keys of objects are written (and in which order); a first pass
      // writes the same keys and values through a counting filter, the original then writes them in order.
      keep = new Set();
      for (var r = 0; r < replacerArg.length; r++) {
        var entry = replacerArg[r];
        if (typeof entry === 'string' || typeof entry === 'number' || entry instanceof String || entry instanceof Number) keep.add(text(entry));
      }
    }
    var gap = typeof space === 'number' ? min(10, max(0, integer(space))) : typeof space === 'string' ? min(10, space.length) : 0;
    var user = typeof replacerArg === 'function' ? replacerArg : undefined;
    var total = 0;
    var counting = function (key, v) {
      if (keep !== undefined && key !== '' && !isArray(this) && !keep.has(key)) return undefined;
      if (user !== undefined) v = apply(user, this, [key, v]);
      total += key.length + 4 + gap;
      if (typeof v === 'string') total += v.length + 2;
      else if (typeof v === 'number' || typeof v === 'boolean') total += 24;
      fits(total);
      return v;
    };
    var counted = apply(original.stringify, JSON, [value, counting, space]);
    return keep === undefined ? counted : apply(original.stringify, JSON, [value, replacerArg, space]);
  });

  function buffer(Ctor) {
    return new Proxy(Ctor, {
      apply: function (target, self, args) { return apply(target, self, args); },
      construct: function (target, args, newTarget) {
        if (length(args[0]) > maxBytes) tooBig();
        var options = args[1];
        if (options !== null && typeof options === 'object' && length(options.maxByteLength) > maxBytes) tooBig();
        return construct(target, args, newTarget);
      }
    });
  }
  function typed(Ctor) {
    var size = Ctor.BYTES_PER_ELEMENT;
    return new Proxy(Ctor, {
      apply: function (target, self, args) { return apply(target, self, args); },
      construct: function (target, args, newTarget) {
        var first = args[0];
        if (first === null || typeof first !== 'object') { if (length(first) * size > maxBytes) tooBig(); }
        else if (!(first instanceof ArrayBuffer) && length(first.length) * size > maxBytes) tooBig();
        return construct(target, args, newTarget);
      }
    });
  }
  function resizer(proto, name) {
    var originalMethod = proto[name];
    if (typeof originalMethod !== 'function') return;
    replaceMethod(proto, name, function (newLength) {
      if (length(newLength) > maxBytes) tooBig();
      return apply(originalMethod, this, arguments);
    });
  }
  // Waiting blocks the page's thread, which a page may not do (as on a browser's main thread).
  if (typeof Atomics === 'object' && Atomics !== null) {
    replaceMethod(Atomics, 'wait', function wait() { throw new TypeError('Atomics.wait cannot be called in this context'); });
  }

  var global = globalThis;
  function replaceGlobal(name, make) {
    var Ctor = global[name];
    if (typeof Ctor !== 'function') return;
    var proxy = make(Ctor);
    define(global, name, { value: proxy, writable: true, enumerable: false, configurable: true });
    define(Ctor.prototype, 'constructor', { value: proxy, writable: true, enumerable: false, configurable: true });
  }
  ['resize', 'transfer', 'transferToFixedLength'].forEach(function (name) { resizer(ArrayBuffer.prototype, name); });
  if (typeof SharedArrayBuffer === 'function') resizer(SharedArrayBuffer.prototype, 'grow');
  replaceGlobal('ArrayBuffer', buffer);
  replaceGlobal('SharedArrayBuffer', buffer);
  ['Int8Array', 'Uint8Array', 'Uint8ClampedArray', 'Int16Array', 'Uint16Array', 'Int32Array', 'Uint32Array',
   'Float16Array', 'Float32Array', 'Float64Array', 'BigInt64Array', 'BigUint64Array'].forEach(function (name) {
    replaceGlobal(name, typed);
  });
})
""";
}
